using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.online;

/// <summary>Opens the matchmaking screen with the local player's picture, and shows or hides its back button.</summary>
public sealed class SetMyData : Component, IMatchmakingOpener
{
    public Image? avatar;
    public Text? myName;
    public ControlAvatars? controlAvatars;
    public SceneObject? backButton;

    public void MatchPlayer()
    {
        var gm = GameManager.Instance;
        if (gm.avatarMy is { } picture && avatar is not null) avatar.Picture = picture;
        if (myName is not null) myName.Content = gm.nameMy ?? "";
        controlAvatars?.reset();
    }

    public void setBackButton(bool active) => backButton?.SetActive(active);
}
