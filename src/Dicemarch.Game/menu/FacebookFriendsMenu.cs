using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;

namespace Dicemarch.Game.menu;

/// <summary>
/// The menu's friends window: the backend friends with their online state, a search box, removing a
/// friend after a confirmation, and challenging a friend to the current private room.
/// </summary>
public sealed class FacebookFriendsMenu : Component, IInvitableFriendsList
{
    public const int ShortNameLimit = 14;
    public const int ShortNameKeep = 12;

    public SceneObject? list;
    /// <summary>Builds an invitable (social-network) friend's entry under the given parent.</summary>
    public Func<SceneObject, SceneObject>? invitableFriendTemplate;
    /// <summary>Builds a backend friend's entry, carrying a <see cref="PlayFabFriendScript"/>, under the given parent.</summary>
    public Func<SceneObject, SceneObject>? backendFriendTemplate;
    public SceneObject? friendsMenu;
    public InputField? filterInputField;
    public PlayFabManager? playFabManager;
    public SceneObject? confirmDialog;
    public Text? confirmDialogText;
    public Button? confirmDialogButton;
    public List<SceneObject> friendsObjects = [];
    public List<Picture> playersAvatars = [];
    /// <summary>Enters a friend's running match as a spectator (the online side's WatchFriend).</summary>
    public Action<string>? watchFriend;
    /// <summary>
    /// Sends the invitation to a social friend and answers the app request's id, or null when it did
    /// not go; the social network's unless a test sets one.
    /// </summary>
    public Action<string, Action<string?>>? sendInvitation;

    // Full names by entry: a label may show a shortened one, and the search reads the whole name.
    private readonly Dictionary<SceneObject, string> names = [];
    private readonly HashSet<SceneObject> removed = [];

    protected override void Start()
    {
        var gm = GameManager.Instance;
        playFabManager = gm.playfabManager as PlayFabManager;
        watchFriend ??= id => (playFabManager ?? PlayFabManager.Current)?.WatchFriend(id);
        gm.facebookFriendsMenu = this;
        if (filterInputField is not null) filterInputField.ValueChanged += _ => FilterFriends();
    }

    protected override void OnDestroy()
    {
        if (GameManager.Instance.facebookFriendsMenu == this) GameManager.Instance.facebookFriendsMenu = null;
    }

    /// <summary>A name of 14 or more characters shows its first 12 and "...".</summary>
    public static string ShortName(string name) => name.Length >= ShortNameLimit ? name[..ShortNameKeep] + "..." : name;

    /// <summary>True when the search shows an entry named <paramref name="name"/>: a named entry whose name holds the text, in any case.</summary>
    public static bool Matches(string name, string search) =>
        name.Length > 0 && name.Contains(search, StringComparison.OrdinalIgnoreCase);

    /// <summary>Opens the window with an entry per backend friend; names, pictures and states follow.</summary>
    public void addPlayFabFriends(IReadOnlyList<string> playfabIDs, IReadOnlyList<string> playfabFBName, IReadOnlyList<string> playfabFBID)
    {
        if (StaticGameVariablesController.Find(Device) is { } store) playersAvatars = store.avatars;
        ClearEntries();
        Open();
        if (backendFriendTemplate is null || list is null) return;
        for (int i = 0; i < playfabIDs.Count; i++)
        {
            string id = playfabIDs[i];
            string name = i < playfabFBName.Count ? playfabFBName[i] : "";
            var entry = backendFriendTemplate(list);
            SetName(entry, name, shorten: true);
            var script = entry.GetComponent<PlayFabFriendScript>();
            if (script is not null) script.playfabID = id;
            entry.FindChild("InviteFriendButton")?.GetComponent<Button>()?.SetListener(() => ChallengeFriend(id));
            entry.FindChild("WatchFriendButton")?.GetComponent<Button>()?.SetListener(() => watchFriend?.Invoke(id));
            entry.FindChild("DeleteFriend")?.GetComponent<Button>()?.SetListener(() => RemoveFriend(id, names.GetValueOrDefault(entry, ""), entry));
            if (FriendAvatar(entry) is { } picture) getFriendImageUrl(id, picture, picture.Owner);
            entry.Scale = System.Numerics.Vector2.One;
            friendsObjects.Add(entry);
            entry.SetActive(name.Length > 0);
        }
    }

    /// <summary>Entry <paramref name="i"/>'s name has arrived: shown in full.</summary>
    public void updateName(int i, string text, string id)
    {
        if (i < 0 || i >= friendsObjects.Count || friendsObjects[i].IsDestroyed) return;
        var entry = friendsObjects[i];
        SetName(entry, text, shorten: false);
        entry.SetActive(!removed.Contains(entry) && Matches(text, Search));
    }

    /// <summary>A friend's online state: 0 offline, 2 online, 3 in a match (online); other states change nothing.</summary>
    public void updateFriendStatus(int status, string id)
    {
        foreach (var entry in friendsObjects)
            if (entry.GetComponent<PlayFabFriendScript>() is { } script && script.playfabID == id) script.SetStatus(status);
    }

    /// <summary>Shows the window and adds the invitable friends of the lists, when there are any.</summary>
    public void showFriends(IReadOnlyList<string>? friendsNames, IReadOnlyList<string>? friendsIDs, IReadOnlyList<string>? friendsAvatars)
    {
        Open();
        if (friendsNames is null || friendsIDs is null || friendsAvatars is null) return;
        int count = Math.Min(friendsNames.Count, Math.Min(friendsIDs.Count, friendsAvatars.Count));
        for (int i = 0; i < count; i++)
        {
            var entry = AddFacebookFriend(friendsNames[i], friendsIDs[i], friendsAvatars[i]);
            if (entry is not null && FriendStatuses.IsOnline(GameManager.Instance.friendsStatuses, friendsIDs[i])
                && EventText.TryParseInt(FriendStatuses.Of(GameManager.Instance.friendsStatuses, friendsIDs[i]), out int status))
                entry.GetComponent<PlayFabFriendScript>()?.SetStatus(status);
        }
    }

    /// <summary>Adds one invitable friend: name, id and picture address.</summary>
    public SceneObject? AddFacebookFriend(string friendsNames, string friendsIDs, string friendsAvatars)
    {
        if (invitableFriendTemplate is null || list is null) return null;
        var entry = invitableFriendTemplate(list);
        entry.Scale = System.Numerics.Vector2.One;
        SetName(entry, friendsNames, shorten: true);
        string id = friendsIDs;
        entry.FindChild("InviteFriendButton")?.GetComponent<Button>()?.SetListener(() => InviteFriend(id));
        friendsObjects.Add(entry);
        if (FriendAvatar(entry) is { } picture) loadImage(friendsAvatars, picture);
        return entry;
    }

    void IInvitableFriendsList.AddFacebookFriend(string friendsNames, string friendsIDs, string friendsAvatars) =>
        AddFacebookFriend(friendsNames, friendsIDs, friendsAvatars);

    /// <summary>Asks to confirm removing the friend.</summary>
    public void RemoveFriend(string id, string name, SceneObject friend)
    {
        if (confirmDialogText is not null) confirmDialogText.Content = "Remove " + name + " from your friends?";
        confirmDialogButton?.SetListener(() =>
        {
            WindowTransitionController.Close(confirmDialog);
            removeFriendRequest(id, friend);
        });
        WindowTransitionController.Open(confirmDialog);
    }

    /// <summary>Removes the friend on the backend; the entry goes when the backend agrees.</summary>
    public void removeFriendRequest(string id, SceneObject friend)
    {
        if (playFabManager?.Backend is not { } backend)
        {
            Device.Log.Warning("removing a friend needs the game server");
            return;
        }
        backend.RemoveFriend(id, () =>
        {
            if (friend.IsDestroyed) return;
            removed.Add(friend);
            friend.SetActive(false);
        }, error => Device.Log.Warning($"could not remove friend {id}: {error.Message}"));
    }

    /// <summary>Closes the window and invites the friend to the current private room at the current stake.</summary>
    public void ChallengeFriend(string id)
    {
        hideFriends();
        var gm = GameManager.Instance;
        (playFabManager ?? PlayFabManager.Current)?.challengeFriend(id, MyPlayerData.Invariant(gm.payoutCoins) + ";" + gm.privateRoomID);
    }

    /// <summary>Invites a social-network friend to the game; the server pays the reward of a sent invitation.</summary>
    public void InviteFriend(string i) =>
        (sendInvitation ?? SendThroughSocialNetwork)(i, request =>
        {
            if (request is not null) ProfileEconomy.ClaimInviteReward(request, failed: CoinErrors.Show);
        });

    private void SendThroughSocialNetwork(string friendId, Action<string?> sent)
    {
        if (GameManager.Instance.facebookManager is FacebookManager { IsDestroyed: false } social)
        {
            social.InviteFriend(friendId, sent);
            return;
        }
        Device.Log.Warning("no social network to send the invitation through");
        sent(null);
    }

    /// <summary>The search box: shows the named entries whose name holds the text.</summary>
    public void FilterFriends()
    {
        string search = Search;
        foreach (var entry in friendsObjects)
        {
            if (entry.IsDestroyed) continue;
            entry.SetActive(!removed.Contains(entry) && Matches(names.GetValueOrDefault(entry, ""), search));
        }
    }

    /// <summary>The close button: clears the search, drops the entries and closes the window.</summary>
    public void hideFriends()
    {
        if (filterInputField is not null) filterInputField.Text = "";
        ClearEntries();
        WindowTransitionController.Close(friendsMenu);
    }

    /// <summary>Shows a friend's picture from the friend's profile: the social picture or a built-in avatar.</summary>
    public void getFriendImageUrl(string id, Image image, SceneObject imobject)
    {
        if (playFabManager?.Backend is not { } backend) return;
        backend.GetUserData(id, result =>
        {
            if (image.IsDestroyed) return;
            imobject.SetActive(true);
            string? avatar = result.Data.TryGetValue(MyPlayerData.AvatarIndexKey, out var a) ? a.Value : null;
            if (avatar == MyPlayerData.SocialAvatar)
            {
                if (result.Data.TryGetValue(MyPlayerData.PlayerAvatarUrlKey, out var url) && !string.IsNullOrEmpty(url.Value)) loadImage(url.Value, image);
            }
            else if (EventText.TryParseInt(avatar, out int index) && playersAvatars.Count > 0)
            {
                image.Picture = playersAvatars[Math.Clamp(index, 0, playersAvatars.Count - 1)];
            }
        }, error => Device.Log.Warning($"could not read the picture of friend {id}: {error.Message}"));
    }

    /// <summary>Downloads a picture into the image; a failed download is only logged.</summary>
    public void loadImage(string url, Image image) =>
        Device.Platform.DownloadPicture(url, picture =>
        {
            if (!image.IsDestroyed) image.Picture = picture;
        }, error => Device.Log.Warning($"could not download a friend's picture: {error}"));

    private string Search => filterInputField?.Text ?? "";

    private void Open()
    {
        if (friendsMenu is null || friendsMenu.ActiveSelf) return;
        WindowTransitionController.Open(friendsMenu);
    }

    private void SetName(SceneObject entry, string name, bool shorten)
    {
        names[entry] = name;
        if (entry.FindChild("FriendName")?.GetComponent<Text>() is { } label) label.Content = shorten ? ShortName(name) : name;
    }

    private static Image? FriendAvatar(SceneObject entry) => entry.FindChild("Avatar")?.FindChild("FriendAvatar")?.GetComponent<Image>();

    private void ClearEntries()
    {
        foreach (var entry in friendsObjects) entry.Destroy();
        friendsObjects = [];
        names.Clear();
        removed.Clear();
    }
}
