/*
 * Carries references to the sign-in scene's canvases, buttons, input fields and texts from the
 * code that creates them to the code that drives them, with no behaviour of its own. Each property
 * is required and init-only, so an object initializer that leaves one out does not compile, and no
 * reference can be reassigned afterwards. Only the references are fixed: a widget's own text or
 * visibility can still change.
 */
using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>The widgets of the sign-in scene that the sign-in code drives.</summary>
public sealed class SignInWidgets
{
    public required SceneObject SplashCanvas { get; init; }
    public required SceneObject LoginCanvas { get; init; }
    public required Button GuestButton { get; init; }
    public required Button EmailButton { get; init; }
    public required Button SocialButton { get; init; }
    public required Text GuestCoins { get; init; }
    public required Text SocialCoins { get; init; }

    public required SceneObject LoginDialog { get; init; }
    public required InputField LoginEmail { get; init; }
    public required InputField LoginPassword { get; init; }
    public required Text LoginError { get; init; }
    public required Button LoginButton { get; init; }

    public required SceneObject RegisterDialog { get; init; }
    public required InputField RegisterEmail { get; init; }
    public required InputField RegisterPassword { get; init; }
    public required InputField RegisterNickname { get; init; }
    public required Text RegisterError { get; init; }
    public required Button RegisterButton { get; init; }

    public required SceneObject RecoveryDialog { get; init; }
    public required InputField RecoveryEmail { get; init; }
    public required Text RecoveryInfo { get; init; }
    public required Button RecoveryButton { get; init; }
}
