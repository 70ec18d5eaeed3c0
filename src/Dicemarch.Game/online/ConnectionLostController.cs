using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.online;

/// <summary>
/// The dialog that tells the player the game cannot go on without its server. It lives from the
/// sign-in scene on; its ways out are quitting, trying the sign-in again and playing offline.
/// </summary>
public sealed class ConnectionLostController : Component, IConnectionLostDialog
{
    public const string ObjectName = "ConnectionLost";
    public const string SignInScene = "LoginSplash";

    public SceneObject? canvas;

    /// <summary>Whether there is a game server to reach at all; asked once at start.</summary>
    public Func<bool> InternetReachable { get; set; } = () => OnlineServices.Instance.ServerUrl is not null;

    protected override void Awake()
    {
        if (Owner.Parent is null) Owner.KeepAlive();
        GameManager.Instance.connectionLost = this;
    }

    protected override void Start()
    {
        GameManager.Instance.connectionLost = this;
        if (!InternetReachable()) showDialog();
    }

    protected override void OnDestroy()
    {
        if (GameManager.Instance.connectionLost == this) GameManager.Instance.connectionLost = null;
    }

    public void showDialog()
    {
        if (canvas is null || canvas.ActiveSelf) return;
        Owner.BringToFront();
        menu.WindowTransitionController.Open(canvas);
    }

    public void closeApp() => Device.Platform.Quit();

    /// <summary>Hides the dialog, as when the player chose to play offline.</summary>
    public void Hide()
    {
        if (canvas is { ActiveSelf: true }) menu.WindowTransitionController.Close(canvas);
    }

    /// <summary>The dialog's second way out: sign in afresh, as after a lost connection.</summary>
    public void TryAgain()
    {
        if (PlayFabManager.Current is { } manager) manager.switchUser();
        else
        {
            destroy();
            Device.Scenes.LoadScene(SignInScene);
        }
    }

    public void destroy() => Owner.Destroy();
}
