using Dicemarch.Engine;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.menu;

/// <summary>
/// Chooses the first screen of the sign-in scene: the splash for a returning player, who is signed in
/// by itself, and the login screen for a new one. It also writes the sign-in bonuses on the buttons.
/// </summary>
public sealed class StartScriptController : Component
{
    public const string LoggedTypeKey = "LoggedType";

    public Text? facebookCoinsText;
    public Text? guestCoinsText;
    public SceneObject? splashCanvas;
    public SceneObject? loginCanvas;
    public SceneObject? menuCanvas;

    protected override void Awake() => Choose();

    /// <summary>Writes the bonuses and shows the first screen; runs when the controller is created.</summary>
    public void Choose()
    {
        if (facebookCoinsText is not null) facebookCoinsText.Content = "+" + CoinsCounter.Format(StaticStrings.initCoinsCountFacebook);
        if (guestCoinsText is not null) guestCoinsText.Content = "+" + CoinsCounter.Format(StaticStrings.initCoinsCountGuest);
        bool returning = Device.Settings.HasKey(LoggedTypeKey);
        splashCanvas?.SetActive(returning);
        if (returning) loginCanvas?.SetActive(false);
        else WindowTransitionController.Open(loginCanvas);
    }

    public void HideAllElements() => menuCanvas?.SetActive(true);
}
