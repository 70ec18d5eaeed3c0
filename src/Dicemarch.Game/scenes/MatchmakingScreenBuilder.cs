/*
 * Builds the matchmaking screen once, hidden, and returns its ControlAvatars, which works the
 * screen afterwards. Build makes the canvas and the local player's side, calls Slot for each
 * opponent, then adds the code panel, buttons, failure window, toast and sounds, storing the parts
 * in fields of ControlAvatars, SetMyData and the menu. Slot fills the per-opponent arrays by
 * index. Clicks go back to methods of ControlAvatars, and its Layout callback leads to Arrange,
 * which moves the same slot objects to suit the number of seats.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;
using static Dicemarch.Game.scenes.WindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The matchmaking screen: the local player against one or three opponent slots that search until
/// someone takes them, the private room's code with a copy button, invite, start, leave and cancel
/// buttons, the join-failure window and the toast of the copy.
/// </summary>
public static class MatchmakingScreenBuilder
{
    public const string CanvasName = "MatchPlayersCanvas";
    public const string LongWaitText = "Still looking for players. Bots take the empty seats soon.";
    private const float SlotY = 284;
    /// <summary>
    /// Side of an avatar. Rings and seats are 14 larger, 146, so 7 show all round, and half of that
    /// as corner radius, 73, makes them circles; keep the two tied.
    /// </summary>
    private const float AvatarSize = 132;

    public static ControlAvatars Build(SceneObject root, InitMenuScript menu)
    {
        var art = ArtLibrary.Current;
        var canvas = Layer(root, CanvasName);
        // A screen of its own rather than a dialog: it covers the menu and the setup behind it.
        canvas.AddComponent<Image>().Picture = art.Picture(ArtNames.Background);
        var content = Layer(canvas, "Content");
        var transition = canvas.AddComponent<WindowTransitionController>();
        transition.Window = content;
        var screen = canvas.AddComponent<ControlAvatars>();
        var opener = canvas.AddComponent<SetMyData>();
        screen.matchPlayersCanvas = canvas;

        var title = Label(content, "MatchTitle", "Finding players", new Vector2(640, 78), new Vector2(800, 60), 44, bold: true);
        title.Shadow = true;
        screen.TitleText = title;
        var mode = Label(content, "MatchSubtitle", "", new Vector2(640, 128), new Vector2(800, 28), 20, Muted);
        // MatchSummaryText looks for the Text on its own object, so it must go on the label
        // itself. It rewrites the empty label whenever the canvas is enabled; a stake of 0, for
        // example, is written as "the room's stake".
        mode.Owner.AddComponent<MatchSummaryText>();

        var me = Node(content, "MySlot", new Vector2(200, SlotY), new Vector2(200, 220));
        var meRing = Node(me, "Ring", new Vector2(100, 80), new Vector2(AvatarSize + 14)).AddComponent<Image>();
        meRing.Color = ArtPalette.Gold;
        meRing.CornerRadius = (AvatarSize + 14) / 2;
        meRing.CatchesPointer = false;
        opener.avatar = Picture(me, "MyAvatar", GameManager.Instance.avatarMy ?? art.Avatars[0], new Vector2(100, 80), new Vector2(AvatarSize));
        opener.myName = Label(me, "MyName", "", new Vector2(100, 176), new Vector2(200, 30), 22, bold: true);
        opener.controlAvatars = screen;

        var versus = Node(content, "Versus", new Vector2(380, SlotY - 20), new Vector2(64, 64));
        var vsBack = versus.AddComponent<Image>();
        vsBack.Color = ArtPalette.Gold;
        vsBack.CornerRadius = 32;
        vsBack.CatchesPointer = false;
        Label(versus, "Text", "VS", new Vector2(32, 32), new Vector2(52, 34), 26, ArtPalette.Ink, bold: true);

        var slots = new SceneObject[ControlAvatars.Slots];
        for (int i = 0; i < ControlAvatars.Slots; i++) slots[i] = Slot(content, screen, i);

        // A child of the player's slot, set above its top edge, so it moves along when Arrange
        // shifts the slot.
        var bubble = Node(me, "MessageBubble", new Vector2(100, -36), new Vector2(200, 44));
        var bubbleBack = bubble.AddComponent<Image>();
        bubbleBack.Color = Color.White;
        bubbleBack.CornerRadius = 16;
        bubbleBack.CatchesPointer = false;
        Label(bubble, "Text", "Good luck!", new Vector2(100, 22), new Vector2(180, 28), 19, ArtPalette.Ink, bold: true);
        var bubbleAnimation = bubble.AddComponent<WidgetAnimation>();
        bubbleAnimation.AddState("ShowBubble", new AnimationClip(0.3f).Show().ScaleBy(0.6f, 1f, 0, 0.3f, Ease.OutBack).Fade(0, 1, 0, 0.2f));
        // Hide comes at 0.3, when the fade has ended; any earlier and it would cut the fade short.
        bubbleAnimation.AddState("HideBubble", new AnimationClip(0.3f).Fade(1, 0, 0, 0.3f).Hide(0.3f));
        screen.messageBubble = bubbleAnimation;

        var code = Panel(content, "RoomIDObject", new Vector2(640, 498), new Vector2(440, 96), 24);
        Label(code, "Caption", "Room code", new Vector2(160, 24), new Vector2(200, 24), 17, Muted);
        screen.RoomIDText = Label(code, "RoomIDText", ControlAvatars.FetchingText, new Vector2(160, 60), new Vector2(280, 46), 40, ArtPalette.Gold, bold: true);
        screen.RoomIDText.Shadow = true;
        var share = IconPill(code, "ShareCodeButton", "Copy", Icon.Copy, new Vector2(360, 48), new Vector2(132, 56), ButtonStyle.Indigo, screen.ShareCode, 22);
        _ = share;
        screen.RoomIDObject = code;

        var longWait = Label(content, "LongTimeMessage", LongWaitText, new Vector2(640, 560), new Vector2(800, 28), 20, Color.FromHex("#FFE08A"));
        longWait.Owner.AddComponent<PulseText>();
        longWait.Owner.SetActive(false);
        screen.longTimeMessage = longWait.Owner;

        // Cancel spans x 510 to 770 and so overlaps both Leave (380 to 620) and Start (660 to
        // 900). The code that shows them has to choose between Cancel and the other two.
        var cancel = IconPill(content, "CancelSearchButton", "Cancel", Icon.Close, new Vector2(640, 642), new Vector2(260, 68), ButtonStyle.Red, screen.cancelMatching, 26);
        screen.cancelGameButton = cancel.Owner;
        opener.backButton = cancel.Owner;
        var leave = IconPill(content, "CancelPrivateButton", "Leave", Icon.Leave, new Vector2(500, 642), new Vector2(240, 68), ButtonStyle.Red, screen.CancelWaitingForPlayer, 26);
        screen.CancelButton = leave.Owner;
        var start = PillButton(content, "StartPrivateButton", "Start", new Vector2(780, 642), new Vector2(240, 68), ButtonStyle.Green, screen.StartGamePrivate, 28);
        screen.startButtonPrivate = start;

        var (failed, failedPanel) = Dialog(canvas, "FailedToJoinRoomWindow", "Could not join", new Vector2(520, 320), null);
        var body = Label(failedPanel, "Body", "The room is full, has started or is gone. Try another one.", new Vector2(260, 150), new Vector2(440, 60), 19, Muted);
        body.Wrap = true;
        body.ShrinkToFit = false;
        // Shared by the OK button and the back key, so both leave the same way. The room is given
        // up first, if there is a PlayFabManager, then the failure window closes and then the
        // screen behind it.
        void LeaveAfterFailure()
        {
            PlayFabManager.Current?.LeaveRoom();
            WindowTransitionController.Close(failed);
            WindowTransitionController.Close(canvas);
        }
        PillButton(failedPanel, "FailedToJoinOk", "OK", new Vector2(260, 258), new Vector2(200, 60), ButtonStyle.Indigo, LeaveAfterFailure);
        failed.AddComponent<ClosesOnBack>().Close = LeaveAfterFailure;
        screen.FailedToJoinRoomWindow = failed;
        // Escape on the screen does what its visible way out does: cancel the search or leave the room.
        canvas.AddComponent<ClosesOnBack>().Close = () =>
        {
            // Cancel wins while it is shown and can be pressed. A shown but disabled Cancel falls
            // through to Leave, and if that is hidden the key does nothing, so the key cannot
            // cancel a search while the button itself is disabled.
            if (cancel.Owner.ActiveInHierarchy && cancel.Interactable) screen.cancelMatching();
            else if (leave.Owner.ActiveInHierarchy) screen.CancelWaitingForPlayer();
        };

        screen.toast = Toast(canvas);
        screen.playerJoin = Sound(canvas, "PlayerJoinSound", art.Sound(SoundNames.YourTurn));
        screen.playerLeft = Sound(canvas, "PlayerLeftSound", art.Sound(SoundNames.PlayerLeft));
        screen.Layout = required => Arrange(me, versus, slots, required);

        canvas.SetActive(false);
        menu.matchPlayerObject = canvas;
        menu.MatchPlayersCanvas = canvas;
        // The same Cancel object is also held by ControlAvatars and SetMyData, so three classes
        // can reach it; look at all of them before changing when it shows.
        menu.backButtonMatchPlayers = cancel.Owner;
        return screen;
    }

    /// <summary>
    /// Makes one opponent's place with two faces on the same spot: the search indicator, active at
    /// first, and the avatar frame, which starts hidden. Both, and the invite button, go into
    /// ControlAvatars' arrays at index i, so those arrays must already exist and hold at least
    /// Slots entries.
    /// </summary>
    private static SceneObject Slot(SceneObject content, ControlAvatars screen, int i)
    {
        var art = ArtLibrary.Current;
        var slot = Node(content, $"OpponentSlot{i}", new Vector2(560 + i * 230, SlotY), new Vector2(200, 220));
        var seat = Node(slot, "Seat", new Vector2(100, 80), new Vector2(AvatarSize + 14)).AddComponent<Image>();
        seat.Color = Color.Black.WithAlpha(0.28f);
        seat.CornerRadius = (AvatarSize + 14) / 2;
        seat.CatchesPointer = false;

        var search = Node(slot, $"SearchIndicator{i}", new Vector2(100, 80), new Vector2(AvatarSize));
        var spinner = Picture(search, "Spinner", art.Picture(ArtNames.Spinner), new Vector2(AvatarSize / 2), new Vector2(AvatarSize * 0.7f));
        var spin = spinner.Owner.AddComponent<WidgetAnimation>();
        spin.AddState("Spin", new AnimationClip(1.2f) { Loop = true }.Rotate(0, 360));
        spin.Play("Spin");
        var searching = Label(search, "Text", "Searching", new Vector2(AvatarSize / 2, AvatarSize + 30), new Vector2(200, 26), 18, Muted);
        searching.Owner.AddComponent<PulseText>().Period = 1.4f;
        screen.SearchLabel[i] = searching;
        screen.OppoProgressBar[i] = search;

        var frame = Node(slot, $"OppoAvatar{i}", new Vector2(100, 80), new Vector2(AvatarSize + 14));
        var ring = frame.AddComponent<Image>();
        ring.Color = Color.FromHex("#8EA2FF");
        ring.CornerRadius = (AvatarSize + 14) / 2;
        ring.CatchesPointer = false;
        screen.OppoAvatarImage[i] = Picture(frame, $"OppoAvatarImage{i}", art.Avatars[0], new Vector2((AvatarSize + 14) / 2), new Vector2(AvatarSize));
        screen.OppoName[i] = Label(frame, $"OppoName{i}", "", new Vector2((AvatarSize + 14) / 2, AvatarSize + 38), new Vector2(200, 30), 22, bold: true);
        var pop = frame.AddComponent<WidgetAnimation>();
        pop.AddState("Arrive", new AnimationClip(0.35f).ScaleBy(0.5f, 1f, 0, 0.35f, Ease.OutBack).Fade(0, 1, 0, 0.2f));
        // The state named here must match the one given to AddState above. Unlike the spinner, the
        // pop is not played during the build, as the frame is switched off right after.
        frame.AddComponent(new PlayOnShow { State = "Arrive" });
        frame.SetActive(false);
        screen.OppoAvatar[i] = frame;

        // The click comes long after this method returns, so the lambda keeps this slot's own
        // index: the button of slot 2 invites with 2.
        int slotIndex = i;
        var invite = IconPill(slot, $"InviteButton{i}", "Invite", Icon.Friends, new Vector2(100, 214), new Vector2(168, 50), ButtonStyle.Gold, () => screen.InviteFriend(slotIndex), 21);
        screen.InviteToJoinButtons[i] = invite.Owner;
        return slot;
    }

    // Two seats face each other across the middle; four stand in a row with the local player first.
    private static void Arrange(SceneObject me, SceneObject versus, SceneObject[] slots, int required)
    {
        // Counts of 2 or less give centres at 400, 640 and 880, even about the middle.
        if (required <= 2)
        {
            me.Position = new Vector2(400, SlotY);
            versus.Position = new Vector2(640, SlotY - 20);
            // The other slots are neither moved nor hidden here. Slot 1, first built at x 790,
            // would overlap slot 0, which now covers 780 to 980, so a two-seat match relies on
            // them being switched off elsewhere.
            slots[0].Position = new Vector2(880, SlotY);
            return;
        }
        me.Position = new Vector2(200, SlotY);
        versus.Position = new Vector2(386, SlotY - 20);
        // Slots step by 230 for a width of 200, so 30 stays free between them: 570, 800 and 1030.
        for (int i = 0; i < slots.Length; i++) slots[i].Position = new Vector2(570 + i * 230, SlotY);
    }

    private static ToastController Toast(SceneObject parent)
    {
        var toast = Node(parent, "Toast", new Vector2(640, 572), new Vector2(520, 52));
        var back = toast.AddComponent<Image>();
        back.Color = Color.FromHex("#101332").WithAlpha(0.92f);
        back.CornerRadius = 26;
        back.CatchesPointer = false;
        var text = Label(toast, "ToastText", "", new Vector2(260, 26), new Vector2(480, 30), 20, Color.White, bold: true);
        var controller = toast.AddComponent(new ToastController { Label = text });
        toast.SetActive(false);
        return controller;
    }

    /// <summary>
    /// Gives each sound its own child object and source, so a join and a leave do not have to share
    /// one clip.
    /// </summary>
    private static SoundSource Sound(SceneObject parent, string name, Sound clip)
    {
        var source = parent.CreateChild(name).AddComponent<SoundSource>();
        source.Clip = clip;
        return source;
    }
}
