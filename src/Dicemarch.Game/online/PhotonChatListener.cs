using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.platform.rooms;

namespace Dicemarch.Game.online;

/// <summary>
/// The menu's invitation dialog: a friend invites the player to a private room at a stake. Accepting
/// leaves any room the player waits in, then joins the friend's room once back at the master server.
/// </summary>
public sealed class PhotonChatListener : Component
{
    public const string ShowAnimation = "InvitationDialogShow";
    public const string HideAnimation = "InvitationDialogHide";
    public const string Accepted = "accepted";
    public const string InviteSuffix = " invite you to private room.";

    public WidgetAnimation? animator;
    public Text? text;
    public Text? payoutCoinsText;
    public SceneObject? acceptButton;
    public SceneObject? rejectButton;
    public SceneObject? okButton;
    public string roomName = "";
    public bool leftRoom;
    public bool Joined;

    private RoomServiceClient? room;

    /// <summary>The stake of the invitation on show; the match's stake only once accepted.</summary>
    public int Stake { get; private set; }

    protected override void Start()
    {
        GameManager.Instance.invitationDialog = this;
        room = PlayFabManager.Current?.Room;
        if (room is not null) room.ConnectedToMaster += OnConnectedToMaster;
    }

    protected override void OnDestroy()
    {
        if (room is not null) room.ConnectedToMaster -= OnConnectedToMaster;
        if (GameManager.Instance.invitationDialog == this) GameManager.Instance.invitationDialog = null;
    }

    /// <summary>Offers an invitation, unless the player switched invitations off; a newer one replaces the shown one.</summary>
    public void showInvitationDialog(Invitation invitation)
    {
        if (!GameSettings.PrivateRoomInvitationsOn(Device.Settings)) return;
        leftRoom = false;
        Joined = false;
        Stake = invitation.Stake;
        roomName = invitation.RoomCode;
        if (payoutCoinsText is not null) payoutCoinsText.Content = menu.CoinText.Amount(invitation.Stake);
        rejectButton?.SetActive(true);
        acceptButton?.SetActive(true);
        okButton?.SetActive(false);
        if (text is not null) text.Content = invitation.InviterName + InviteSuffix;
        animator?.Play(ShowAnimation);
    }

    /// <summary>The dialog's buttons: "accepted" from accept, any other word from reject.</summary>
    public void hideDialog(string answer)
    {
        if (answer == Accepted)
        {
            var gm = GameManager.Instance;
            gm.type = MyGameType.Private;
            gm.JoinedByID = true;
            gm.payoutCoins = Stake;
            if (room is { InRoom: true })
            {
                leftRoom = true;
                PlayFabManager.Current?.LeaveRoom();
            }
            else JoinRoom(Accepted);
        }
        animator?.Play(HideAnimation);
    }

    /// <summary>Joins the inviter's room when the player has the coins for its stake, and opens the matchmaking screen.</summary>
    public void JoinRoom(string answer)
    {
        if (answer != Accepted) return;
        var gm = GameManager.Instance;
        if (gm.myPlayerData.GetCoins() < gm.payoutCoins)
        {
            NotEnoughCoins.Show();
            return;
        }
        PlayFabManager.Current?.JoinRoom(roomName);
        switch (gm.matchPlayerObject)
        {
            case IMatchmakingOpener opener: opener.MatchPlayer(); break;
            case SceneObject { IsDestroyed: false } holder: holder.GetComponent<IMatchmakingOpener>()?.MatchPlayer(); break;
        }
    }

    /// <summary>The room service is back at its master server: after an acceptance that left a room, joins once.</summary>
    public void OnConnectedToMaster()
    {
        if (Joined || !leftRoom) return;
        JoinRoom(Accepted);
        Joined = true;
    }
}
