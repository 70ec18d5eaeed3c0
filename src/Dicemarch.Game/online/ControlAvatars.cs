using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.online;

/// <summary>
/// The matchmaking screen: one slot per opponent (a search indicator while empty, the opponent's
/// picture once taken), the room code of a private room with a copy-to-clipboard share, invite
/// buttons, the private room's start and leave buttons and the cancel of a random search. The room
/// logic fills it; the screen only displays and forwards.
/// </summary>
public sealed class ControlAvatars : Component, IMatchmakingScreen
{
    public const string FetchingText = "Fetching...";
    public const string ShareSubject = "Share via";
    public const string CodeCopiedText = "Code copied: paste it to your friends";
    public const string StartingTitle = "Match starting";
    public const string StartingText = "Every seat is taken. The match starts in a moment.";
    public const float CancelDelaySeconds = 3f;
    public const int Slots = 3;
    public const string WaitingText = "Waiting";
    public const string SearchingText = "Searching";

    public SoundSource? playerJoin;
    public SoundSource? playerLeft;
    public SceneObject? matchPlayersCanvas;
    public SceneObject?[] OppoProgressBar = new SceneObject?[Slots];

    /// <summary>The word under each search indicator: searching for a random match, waiting in a private room.</summary>
    public Text?[] SearchLabel = new Text?[Slots];
    public SceneObject?[] OppoAvatar = new SceneObject?[Slots];
    public Image?[] OppoAvatarImage = new Image?[Slots];
    public Text?[] OppoName = new Text?[Slots];
    public SceneObject?[] InviteToJoinButtons = new SceneObject?[Slots];
    public Button? startButtonPrivate;
    public SceneObject? CancelButton;
    public SceneObject? cancelGameButton;
    public SceneObject? RoomIDObject;
    public Text? RoomIDText;
    public SceneObject? FailedToJoinRoomWindow;
    public SceneObject? longTimeMessage;
    public WidgetAnimation? messageBubble;
    public Text? TitleText;
    public ToastController? toast;
    public List<SoundSource> audioSources = [];

    /// <summary>Places the slots for the number of seats; set by the scene.</summary>
    public Action<int>? Layout { get; set; }

    /// <summary>Seconds of searching after which the long-wait message shows.</summary>
    public float LongWaitSeconds { get; set; } = 10f;

    /// <summary>Raised with the text put on the clipboard by the share button.</summary>
    public event Action<string>? Shared;

    private const string FailedToJoinRoomBody = "Body";
    private const string ContentLayer = "Content";
    private string? joinFailedText;

    // The window's message: the label named "Body" (its panel has a "Body" of its own, without text).
    private static Text? BodyText(SceneObject window)
    {
        foreach (var child in window.Children)
        {
            if (child.Name == FailedToJoinRoomBody && child.GetComponent<Text>() is { } text) return text;
            if (BodyText(child) is { } found) return found;
        }
        return null;
    }

    private void RestoreJoinFailedText()
    {
        if (joinFailedText is null || FailedToJoinRoomWindow is null) return;
        if (BodyText(FailedToJoinRoomWindow) is { } text) text.Content = joinFailedText;
        joinFailedText = null;
    }

    private static bool PrivateCreator => GameManager.Instance is { type: MyGameType.Private, JoinedByID: false };

    protected override void Awake() => GameManager.Instance.controlAvatars = this;

    protected override void Start()
    {
        GameManager.Instance.controlAvatars = this;
        audioSources = [.. new[] { playerJoin, playerLeft }.OfType<SoundSource>()];
    }

    protected override void OnDestroy()
    {
        if (GameManager.Instance.controlAvatars == this) GameManager.Instance.controlAvatars = null;
    }

    public void reset()
    {
        var gm = GameManager.Instance;
        if (startButtonPrivate is not null) startButtonPrivate.Interactable = false;
        bool creator = PrivateCreator;
        PlayFabManager.Current?.SetKeepAliveInBackground(creator ? StaticStrings.photonDisconnectTimeoutLong : StaticStrings.photonDisconnectTimeout);
        gm.requiredPlayers = gm.type == MyGameType.TwoPlayer ? 2 : StaticStrings.isFourPlayerModeEnabled ? 4 : 2;
        RoomIDObject?.SetActive(creator);
        if (creator && RoomIDText is not null) RoomIDText.Content = FetchingText;
        CancelButton?.SetActive(false);
        // The search's cancel is the back button that a random search turns on; a private room has its own.
        if (gm.type == MyGameType.Private) cancelGameButton?.SetActive(false);
        startButtonPrivate?.Owner.SetActive(creator);
        for (int i = 0; i < Slots; i++)
        {
            InviteToJoinButtons[i]?.SetActive(creator);
            OppoAvatar[i]?.SetActive(false);
            if (OppoName[i] is { } name) name.Content = "";
            if (SearchLabel[i] is { } label) label.Content = gm.type == MyGameType.Private ? WaitingText : SearchingText;
        }
        if (!StaticStrings.isFourPlayerModeEnabled)
            for (int i = 1; i < Slots; i++)
            {
                OppoAvatar[i]?.SetActive(false);
                InviteToJoinButtons[i]?.SetActive(false);
            }
        longTimeMessage?.SetActive(false);
        if (longTimeMessage?.GetComponent<Text>() is { } waitText) waitText.Content = scenes.MatchmakingScreenBuilder.LongWaitText;
        FailedToJoinRoomWindow?.SetActive(false);
        RestoreJoinFailedText();
        matchPlayersCanvas?.FindChild(ContentLayer)?.SetActive(true);
        if (TitleText is not null)
            TitleText.Content = gm.type == MyGameType.Private ? (creator ? "Your private room" : "Joining the room") : "Finding players";
        if (matchPlayersCanvas is not null)
        {
            matchPlayersCanvas.BringToFront();
            WindowTransitionController.Open(matchPlayersCanvas);
        }
        for (int i = 0; i < Slots; i++)
            OppoProgressBar[i]?.SetActive(gm.requiredPlayers != 2 || i == 0);
        // Slots beyond the seats of this match hold nothing at all.
        for (int i = 0; i < Slots; i++) SlotRoot(i)?.SetActive(i < gm.requiredPlayers - 1);
        Layout?.Invoke(gm.requiredPlayers);

        // The screen's own timeline: a greeting that fades, and a word when a random search takes long.
        CancelInvoke(nameof(showLongTimeMessage));
        CancelInvoke(nameof(hideMessageBubble));
        messageBubble?.Play("ShowBubble");
        Invoke(nameof(hideMessageBubble), 3f, hideMessageBubble);
        if (gm.type != MyGameType.Private) Invoke(nameof(showLongTimeMessage), LongWaitSeconds, showLongTimeMessage);
    }

    public void PlayerJoined(int index, string id)
    {
        var gm = GameManager.Instance;
        gm.currentPlayersCount++;
        if (index is < 0 or >= Slots || !gm.opponentsIDs.Contains(id)) return;
        playerJoin?.Play();
        InviteToJoinButtons[index]?.SetActive(false);
        OppoProgressBar[index]?.SetActive(false);
        OppoAvatar[index]?.SetActive(true);
        if (gm.opponentsAvatars[index] is { } picture && OppoAvatarImage[index] is { } image) image.Picture = picture;
        if (OppoName[index] is { } name) name.Content = gm.opponentsNames[index] ?? "";
        if (gm.currentPlayersCount >= gm.requiredPlayers) ShowStarting();
        var manager = PlayFabManager.Current;
        bool master = manager?.Room?.IsMasterClient ?? false;
        if (!master) return;
        if (gm.currentPlayersCount < gm.requiredPlayers) manager!.WaitForNewPlayer();
        else manager!.StartGame();
    }

    public void PlayerDisconnected(int index)
    {
        var gm = GameManager.Instance;
        playerLeft?.Play();
        gm.currentPlayersCount--;
        if (index is < 0 or >= Slots) return;
        gm.opponentsIDs[index] = null;
        gm.opponentsNames[index] = null;
        gm.opponentsAvatars[index] = null;
        if (PrivateCreator) InviteToJoinButtons[index]?.SetActive(true);
        OppoAvatar[index]?.SetActive(false);
        OppoProgressBar[index]?.SetActive(true);
        if (OppoName[index] is { } name) name.Content = "";
    }

    public void setCancelButton()
    {
        if (GameManager.Instance.type == MyGameType.Private) CancelButton?.SetActive(true);
    }

    public void updateRoomID(string id)
    {
        GameManager.Instance.privateRoomID = id;
        if (RoomIDText is not null) RoomIDText.Content = id;
    }

    public void ShowJoinFailed(string error)
    {
        RestoreJoinFailedText();
        Device.Log.Warning($"could not join the room: {error}");
        if (FailedToJoinRoomWindow is null) return;
        FailedToJoinRoomWindow.BringToFront();
        WindowTransitionController.Open(FailedToJoinRoomWindow);
    }

    public void ShowWatchRefused(string refusal)
    {
        if (FailedToJoinRoomWindow is null) return;
        if (BodyText(FailedToJoinRoomWindow) is { } text)
        {
            joinFailedText ??= text.Content;
            text.Content = refusal.Length > 0 ? refusal : "Your friend's match cannot be watched now.";
        }
        // Asked from the friends window: the window shows over the screen's background, not over a search.
        if (matchPlayersCanvas is { ActiveSelf: false } canvas)
        {
            canvas.FindChild(ContentLayer)?.SetActive(false);
            canvas.SetActive(true);
            canvas.BringToFront();
        }
        FailedToJoinRoomWindow.BringToFront();
        WindowTransitionController.Open(FailedToJoinRoomWindow);
    }

    public void SetStartButtonInteractable(bool interactable)
    {
        if (startButtonPrivate is not null) startButtonPrivate.Interactable = interactable;
    }

    public void ShowSearchWaiting(bool waiting)
    {
        string word = waiting || GameManager.Instance.type == MyGameType.Private ? WaitingText : SearchingText;
        foreach (var label in SearchLabel)
            if (label is not null) label.Content = word;
    }

    public void StartGamePrivate() => PlayFabManager.Current?.StartGame();

    public void CancelWaitingForPlayer()
    {
        PlayFabManager.Current?.LeaveRoom();
        Close();
    }

    public void cancelMatching()
    {
        cancelGameButton?.SetActive(false);
        Invoke(nameof(cancelMatching), CancelDelaySeconds, () =>
        {
            var manager = PlayFabManager.Current;
            var room = manager?.Room;
            bool othersInRoom = room is { InRoom: true } && room.Members.Count > 1;
            if (othersInRoom) return;
            manager?.LeaveRoom();
            Close();
            manager?.SetKeepAliveInBackground(StaticStrings.photonDisconnectTimeoutLong);
        });
    }

    /// <summary>The desktop's share sheet: the invitation text goes to the clipboard and a toast says so.</summary>
    public void ShareCode()
    {
        string code = RoomIDText?.Content ?? GameManager.Instance.privateRoomID ?? "";
        string text = StaticStrings.SharePrivateLinkMessage + " " + code + "\n\n" + StaticStrings.SharePrivateLinkMessage2 + " "
            + AppStorePage.Address(StaticStrings.AndroidPackageName);
        Device.Platform.SetClipboard(text);
        toast?.Show(CodeCopiedText);
        Shared?.Invoke(text);
    }

    /// <summary>An invite button: shares the code until the friends window exists to invite from.</summary>
    public void InviteFriend(int slot) => ShareCode();

    public void showLongTimeMessage()
    {
        if (Owner.ActiveInHierarchy) longTimeMessage?.SetActive(true);
    }

    public void hideLongTimeMessage() => longTimeMessage?.SetActive(false);

    // The wait is over: the search's words give way to the start, and no late "still looking" follows.
    private void ShowStarting()
    {
        CancelInvoke(nameof(showLongTimeMessage));
        if (TitleText is not null) TitleText.Content = StartingTitle;
        if (longTimeMessage?.GetComponent<Text>() is { } message)
        {
            message.Content = StartingText;
            longTimeMessage.SetActive(true);
        }
        cancelGameButton?.SetActive(false);
    }

    public void hideMessageBubble() => messageBubble?.Play("HideBubble");

    /// <summary>The opponent slot's root object (indicator, frame and invite button hang from it).</summary>
    public SceneObject? SlotRoot(int index) => OppoAvatar[index]?.Parent;

    private void Close()
    {
        WindowTransitionController.Close(matchPlayersCanvas);
        FailedToJoinRoomWindow?.SetActive(false);
    }
}
