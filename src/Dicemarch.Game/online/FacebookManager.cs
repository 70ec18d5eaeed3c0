using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.online;

/// <summary>
/// The sign-in companion of the online-services manager, on the object named "FacebookManager": it
/// resumes the stored way of signing in at start, runs the sign-in screen's dialogs and starts a
/// random search. The social network's side (its login, name, picture, friends and requests) is
/// in FacebookManager.Social.cs.
/// </summary>
public sealed partial class FacebookManager : Component
{
    public const string ObjectName = "FacebookManager";

    /// <summary>True once a social-network session was resumed.</summary>
    public bool LoggedIn;

    // Widgets of the sign-in scene, set by the scene that builds them.
    public SceneObject? loginCanvas;
    public SceneObject? splashCanvas;
    public SceneObject? idLoginDialog;
    public SceneObject? idRegisterDialog;
    public SceneObject? forgetPasswordDialog;
    public Button? FbLoginButton;
    public Button? GuestLoginButton;

    private PlayFabManager? found;

    // Looked up when first needed: a button may be pressed in the frame the manager was made.
    private PlayFabManager? playFab => found is { IsDestroyed: false } ? found
        : found = Device.Objects.FindIncludingInactive(PlayFabManager.ObjectName)?.GetComponent<PlayFabManager>() ?? PlayFabManager.Current;

    protected override void Awake()
    {
        if (Owner.Parent is null) Owner.KeepAlive();
        GameManager.Instance.facebookManager = this;
    }

    protected override void Start()
    {
        var gm = GameManager.Instance;
        gm.facebookManager = this;
        FbLoginButton ??= Device.Objects.FindIncludingInactive("FbLoginButton")?.GetComponent<Button>();
        // Resumed here, once every object of the sign-in scene exists; a second manager of the same run does not.
        if (!gm.logged) StartSocialNetwork();
        gm.logged = true;
    }

    /// <summary>Resumes the stored way of signing in; with none stored the sign-in screen waits for the player.</summary>
    public void initSession()
    {
        switch (Device.Settings.GetString(SignInSettings.LoggedTypeKey))
        {
            case SignInSettings.Guest:
                playFab?.Login();
                break;
            case SignInSettings.EmailAccount:
                playFab?.LoginWithEmailAccount();
                break;
            case SignInSettings.Facebook:
                ResumeSocialSession();
                break;
        }
    }

    /// <summary>The guest button: a guest sign-in unless a social session already runs.</summary>
    public void GuestLogin()
    {
        if (!LoggedIn) playFab?.Login();
    }

    /// <summary>The menu's link button: a social login that links the account.</summary>
    public void FBLinkAccount()
    {
        GameManager.Instance.LinkFbAccount = true;
        FBLogin();
    }

    /// <summary>The sign-in screen's social button.</summary>
    public void FBLoginWithoutLink()
    {
        GameManager.Instance.LinkFbAccount = false;
        FBLogin();
    }

    public void FBLogin()
    {
        if (LoggedIn)
        {
            playFab?.JoinRoomAndStartGame();
            return;
        }
        StartSocialLogin();
    }

    public void IDLogin()
    {
        if (!LoggedIn) FBLogin();
    }

    public void IDLoginButtonPressed()
    {
        loginCanvas?.SetActive(false);
        idLoginDialog?.SetActive(true);
    }

    public void showRegisterDialog()
    {
        idLoginDialog?.SetActive(false);
        idRegisterDialog?.SetActive(true);
    }

    public void showForgetPasswordDialog()
    {
        idLoginDialog?.SetActive(false);
        forgetPasswordDialog?.SetActive(true);
    }

    public void CloseLoginDialog()
    {
        playFab?.loginInvalidEmailorPassword?.SetActive(false);
        Clear(playFab?.loginEmail);
        Clear(playFab?.loginPassword);
        loginCanvas?.SetActive(true);
        idLoginDialog?.SetActive(false);
    }

    public void CloseRegisterDialog()
    {
        Clear(playFab?.regiterEmail);
        Clear(playFab?.registerPassword);
        Clear(playFab?.registerNickname);
        playFab?.registerInvalidInput?.Owner.SetActive(false);
        loginCanvas?.SetActive(true);
        idRegisterDialog?.SetActive(false);
    }

    public void CloseForgetPasswordDialog()
    {
        Clear(playFab?.resetPasswordEmail);
        playFab?.resetPasswordInformationText?.Owner.SetActive(false);
        forgetPasswordDialog?.SetActive(false);
        loginCanvas?.SetActive(true);
    }

    /// <summary>While a backend sign-in runs: the splash instead of the login screen.</summary>
    public void showLoadingCanvas()
    {
        loginCanvas?.SetActive(false);
        splashCanvas?.SetActive(true);
    }

    /// <summary>
    /// An e-mail log-in failed. When it ran behind the splash (the automatic one at start), the
    /// log-in dialog comes up with its error label, so the player is never left on the splash.
    /// </summary>
    public void ShowEmailLoginAfterFailure()
    {
        if (splashCanvas is not { ActiveSelf: true }) return;
        splashCanvas.SetActive(false);
        idLoginDialog?.SetActive(true);
    }

    /// <summary>Opens the matchmaking screen with its back button, then searches for a random match.</summary>
    public void startRandomGame()
    {
        var gm = GameManager.Instance;
        if (Opener(gm.matchPlayerObject) is { } opener)
        {
            opener.MatchPlayer();
            opener.setBackButton(true);
        }
        (playFab ?? PlayFabManager.Current)?.JoinRoomAndStartGame();
    }

    /// <summary>Destroys the manager's object at once.</summary>
    public void destroy() => Owner.Destroy();

    protected override void OnDestroy()
    {
        if (GameManager.Instance.facebookManager == this) GameManager.Instance.facebookManager = null;
        Social?.Dispose();
    }

    private void ShowLoginScreen()
    {
        splashCanvas?.SetActive(false);
        loginCanvas?.SetActive(true);
    }

    private void SetSignInButtons(bool interactable)
    {
        if (FbLoginButton is not null) FbLoginButton.Interactable = interactable;
        if (GuestLoginButton is not null) GuestLoginButton.Interactable = interactable;
    }

    private static void Clear(InputField? field)
    {
        if (field is not null) field.Text = "";
    }

    private static IMatchmakingOpener? Opener(object? holder) => holder switch
    {
        Component { IsDestroyed: true } => null,
        IMatchmakingOpener direct => direct,
        SceneObject { IsDestroyed: false } scene => scene.GetComponentInChildren<IMatchmakingOpener>(),
        _ => null,
    };
}
