using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.match;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;
using static Dicemarch.Game.scenes.WindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The menu's friends window: a search box over a scrolling list of friends, each with a picture,
/// the name, an online dot and the challenge and remove buttons; and the remove confirmation.
/// </summary>
public static class FriendsWindowBuilder
{
    public const string WindowName = "FriendsWindow";
    public static readonly Vector2 WindowSize = new(720, 580);
    public static readonly Vector2 EntrySize = new(650, 78);
    private static readonly Color EntryColour = Color.FromHex("#2B3070");
    private static readonly Color Inset = Color.FromHex("#272C63");

    public static FacebookFriendsMenu Build(SceneObject root, InitMenuScript menu)
    {
        StaticGameVariablesController.Ensure(root.Device);
        var holder = Layer(root, "FriendsMenu");
        var friends = holder.AddComponent<FacebookFriendsMenu>();
        var (dialog, panel) = Dialog(holder, WindowName, "Friends", WindowSize, friends.hideFriends);

        friends.filterInputField = Input(panel, "FriendsSearch", "", "Search friends", new Vector2(WindowSize.X / 2, 100), WindowSize.X - 60, limit: 32);
        // The backing and the scrolling list have the same centre and size. The backing is created
        // first and does not catch the pointer, so it is only a coloured inset behind the rows.
        var back = Node(panel, "FriendsListBack", new Vector2(WindowSize.X / 2, 352), new Vector2(WindowSize.X - 40, 420)).AddComponent<Image>();
        back.Color = Inset;
        back.CornerRadius = 18;
        back.CatchesPointer = false;
        var list = Node(panel, "FriendsList", new Vector2(WindowSize.X / 2, 352), new Vector2(WindowSize.X - 40, 420)).AddComponent<ScrollList>();
        list.Padding = 12;
        list.Spacing = 10;
        var empty = Label(panel, "FriendsEmpty", "No friends yet. Tap a player's picture during a match to add them.",
            new Vector2(WindowSize.X / 2, 352), new Vector2(460, 60), 20, Muted);
        empty.Wrap = true;
        empty.ShrinkToFit = false;
        // The hint watches the same content object that the menu receives as its list, so rows
        // must be added there for the hint to notice them.
        empty.Owner.AddComponent<EmptyListHint>().List = list.Content;

        friends.list = list.Content;
        friends.friendsMenu = dialog;
        friends.backendFriendTemplate = parent => Entry(parent, backend: true);
        friends.invitableFriendTemplate = parent => Entry(parent, backend: false);
        BuildConfirmation(holder, friends);

        menu.facebookFriendsMenu = friends;
        return friends;
    }

    private static SceneObject Entry(SceneObject parent, bool backend)
    {
        var art = ArtLibrary.Current;
        var entry = Node(parent, backend ? "FriendEntry" : "InvitableFriendEntry", Vector2.Zero, EntrySize);
        var strip = entry.AddComponent<Image>();
        strip.Color = EntryColour;
        strip.CornerRadius = 18;
        strip.CatchesPointer = false;

        var avatar = Node(entry, "Avatar", new Vector2(46, EntrySize.Y / 2), new Vector2(62));
        var ring = avatar.AddComponent<Image>();
        ring.Color = ArtPalette.Gold;
        ring.CornerRadius = 31;
        ring.CatchesPointer = false;
        Picture(avatar, "FriendAvatar", art.Avatars[0], new Vector2(31), new Vector2(56));

        Label(entry, "FriendName", "", new Vector2(246, backend ? 28 : EntrySize.Y / 2), new Vector2(300, 32), 24, bold: true, align: TextAlign.Left);
        string invite = backend ? "Challenge" : "Invite";
        var challenge = IconPill(entry, "InviteFriendButton", invite, Icon.Friends, new Vector2(EntrySize.X - 150, EntrySize.Y / 2), new Vector2(170, 50), ButtonStyle.Green, () => { }, 20);
        if (!backend) return entry;
        var watch = IconPill(entry, "WatchFriendButton", "Watch", Icon.Eye, new Vector2(EntrySize.X - 150, EntrySize.Y / 2), new Vector2(170, 50), ButtonStyle.Gold, () => { }, 20);
        watch.Owner.SetActive(false);

        var dot = Node(entry, "StatusDot", new Vector2(104, 54), new Vector2(14)).AddComponent<Image>();
        dot.CornerRadius = 7;
        dot.CatchesPointer = false;
        var status = Label(entry, "StatusText", "", new Vector2(176, 54), new Vector2(130, 22), 16, align: TextAlign.Left);
        var script = entry.AddComponent<PlayFabFriendScript>();
        script.statusIndicator = dot;
        script.statusIndicatorText = status;
        script.watchButton = watch.Owner;
        script.challengeButton = challenge.Owner;
        script.SetStatus(0);
        var delete = RoundButton(entry, "DeleteFriend", Icon.Close, new Vector2(EntrySize.X - 34, EntrySize.Y / 2), () => { });
        delete.Owner.Scale = new Vector2(0.72f);
        return entry;
    }

    private static void BuildConfirmation(SceneObject holder, FacebookFriendsMenu friends)
    {
        var size = new Vector2(480, 240);
        // The confirmation hangs on the holder beside the friends window, not inside it, and is
        // created later, so it lies over the list. It has no close action of its own; Cancel
        // closes it.
        var (dialog, panel) = Dialog(holder, "RemoveFriendDialog", "Remove friend", size, null, 28);
        friends.confirmDialogText = Label(panel, "RemoveFriendText", "", new Vector2(size.X / 2, 106), new Vector2(420, 56), 21, Muted);
        friends.confirmDialogText.Wrap = true;
        // Here menu is the namespace Dicemarch.Game.menu, not the InitMenuScript parameter of that
        // name in Build, which is out of scope in this method.
        PillButton(panel, "RemoveFriendCancel", "Cancel", new Vector2(130, size.Y - 50), new Vector2(180, 56), ButtonStyle.Indigo,
            () => menu.WindowTransitionController.Close(dialog));
        // The button's action is empty at this point; it goes to the menu together with the text
        // and the dialog, because the friend in question is not known while the window is being
        // built.
        friends.confirmDialogButton = PillButton(panel, "RemoveFriendConfirm", "Remove", new Vector2(size.X - 130, size.Y - 50), new Vector2(180, 56), ButtonStyle.Red, () => { });
        friends.confirmDialog = dialog;
    }
}
