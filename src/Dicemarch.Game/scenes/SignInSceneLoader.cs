using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.scenes;

/// <summary>
/// Finishes the sign-in scene once the splash has been drawn: makes the art, builds the login screen
/// and its dialogs, makes (or finds) the long-lived online objects, hands them the widgets, and lets
/// <see cref="StartScriptController"/> choose the first screen. A new player sees the splash for at
/// least <see cref="FirstStartSplashSeconds"/>; a returning one is signed in at once.
/// </summary>
public sealed class SignInSceneLoader : Component
{
    public const float FirstStartSplashSeconds = 1.2f;
    private const int FramesBeforeLoading = 2;

    private int frames;
    private double startedAt;

    public required SceneObject Root { get; init; }
    public required SceneObject SplashCanvas { get; init; }

    /// <summary>The sign-in widgets, once built.</summary>
    public SignInWidgets? Widgets { get; private set; }

    protected override void Start() => startedAt = Device.Clock.Now;

    protected override void Update()
    {
        if (Widgets is not null) return;
        if (++frames <= FramesBeforeLoading) return;
        // The art is made while the embedded server may still be starting beside it.
        _ = ArtLibrary.Current;
        if (OnlineServices.Instance.ServerStarting) return;
        bool returning = Device.Settings.HasKey(StartScriptController.LoggedTypeKey);
        if (!returning && Device.Clock.Now - startedAt < FirstStartSplashSeconds) return;
        Load();
    }

    private void Load()
    {
        _ = ArtLibrary.Current;
        var widgets = SignInScreenBuilder.Build(Root, SplashCanvas);
        Widgets = widgets;
        ConnectionLostBuilder.Ensure(Device);
        var manager = Kept<PlayFabManager>(PlayFabManager.ObjectName);
        WireManager(manager, widgets);
        Root.AddComponent(new StartScriptController
        {
            splashCanvas = widgets.SplashCanvas,
            loginCanvas = widgets.LoginCanvas,
            guestCoinsText = widgets.GuestCoins,
            facebookCoinsText = widgets.SocialCoins,
        });
        var facebook = Kept<FacebookManager>(FacebookManager.ObjectName);
        WireFacebook(facebook, widgets);
    }

    // The kept object of that name, or a new one; a kept one is handed this scene's widgets again.
    private T Kept<T>(string name) where T : Component, new()
    {
        foreach (var root in Device.Objects.Roots)
            if (root.Name == name && !root.IsDestroyed && root.GetComponent<T>() is { } existing) return existing;
        var obj = Device.CreateObject(name);
        return obj.AddComponent<T>();
    }

    private static void WireManager(PlayFabManager manager, SignInWidgets w)
    {
        manager.loginCanvas = w.LoginDialog;
        manager.loginEmail = w.LoginEmail;
        manager.loginPassword = w.LoginPassword;
        manager.loginInvalidEmailorPassword = w.LoginError.Owner;
        manager.registerCanvas = w.RegisterDialog;
        manager.regiterEmail = w.RegisterEmail;
        manager.registerPassword = w.RegisterPassword;
        manager.registerNickname = w.RegisterNickname;
        manager.registerInvalidInput = w.RegisterError;
        manager.resetPasswordEmail = w.RecoveryEmail;
        manager.resetPasswordInformationText = w.RecoveryInfo;
        GameManager.Instance.playfabManager ??= manager;
    }

    private static void WireFacebook(FacebookManager facebook, SignInWidgets w)
    {
        facebook.splashCanvas = w.SplashCanvas;
        facebook.loginCanvas = w.LoginCanvas;
        facebook.idLoginDialog = w.LoginDialog;
        facebook.idRegisterDialog = w.RegisterDialog;
        facebook.forgetPasswordDialog = w.RecoveryDialog;
        facebook.GuestLoginButton = w.GuestButton;
        facebook.FbLoginButton = w.SocialButton;
        GameManager.Instance.facebookManager ??= facebook;
    }
}
