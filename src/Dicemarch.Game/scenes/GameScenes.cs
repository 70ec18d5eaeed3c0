using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>The game's scenes, registered on a device in one place.</summary>
public static class GameScenes
{
    /// <summary>The scene a fresh start opens on: the splash, which moves on to the start screen.</summary>
    public const string FirstScene = "LoginSplash";

    public static void Register(Device device)
    {
        device.Scenes.Register("LoginSplash", WithKeyboard(LoginSplashScene.Build));
        MatchScenes.Register(device);
        device.Scenes.Register(MenuSceneBuilder.SceneName, WithKeyboard(MenuSceneBuilder.Build));
    }

    /// <summary>
    /// The scene's builder, then Tab and Enter for its buttons (added last, to see the scene's keys
    /// after them) and the interface size for its windows.
    /// </summary>
    public static Action<Device> WithKeyboard(Action<Device> build) => device =>
    {
        build(device);
        InterfaceScale.Add(device);
        ButtonFocus.Add(device);
    };
}
