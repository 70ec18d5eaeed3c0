using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.match;

// The chat bubbles, the player cards and the friend requests of a match.
public sealed partial class GameGUIController
{
    public const string FriendRequestSentText = "Friend request sent!";

    public SceneObject? ChatWindow;
    public Text? ChatButton;
    public SceneObject? PlayerInfoWindow;
    public SceneObject? addedFriendWindow;
    public SceneObject? invitiationDialog;
    public List<Picture> emojiSprites = [];

    /// <summary>The player id of the card opened last.</summary>
    public string CurrentPlayerID = "";

    /// <summary>The chat toggle button.</summary>
    public void ShowHideChatWindow()
    {
        // A spectator reads the bubbles but has no voice in the match.
        if (Spectating) return;
        ChatWindow?.GetComponent<ChatWindowController>()?.Toggle();
    }

    /// <summary>An avatar was tapped: opens that player's card while the player is still playing.</summary>
    public void ButtonClick(string id)
    {
        int p = playerObjects.FindIndex(s => s.id == id);
        if (p < 0) return;
        CurrentPlayerID = id;
        var seat = playerObjects[p];
        if (seat.AvatarObject?.GetComponent<PlayerAvatarController>() is not { Active: true }) return;
        PlayerInfoWindow?.GetComponent<PlayerInfoController>()?.ShowPlayerInfo(seat.avatar, seat.name, seat.data, canBefriend: !seat.isBot);
    }

    /// <summary>The card's add-friend button: adds the player on the backend, then tells the player through the room.</summary>
    public void AddFriendButtonClick()
    {
        string target = CurrentPlayerID;
        if (PlayerObject.IsBotId(target)) return;
        if (PlayFabManager.Current?.Backend is not { } backend)
        {
            Device.Log.Warning("Error adding friend: no game server");
            ShowAddedFriend(FriendRequestSentText);
            return;
        }
        backend.AddFriend(target, () =>
        {
            room?.RaiseEvent((byte)EnumPhoton.AddFriend, EventText.Join(myId, GameManager.Instance.nameMy ?? "", target), new RaiseEventOptions());
            ShowAddedFriend(FriendRequestSentText);
            Device.Log.Info("Added friend successfully");
        }, error =>
        {
            ShowAddedFriend(FriendRequestSentText);
            Device.Log.Warning("Error adding friend: " + error.Message);
        });
    }

    /// <summary>Shows the confirmation window with <paramref name="message"/>.</summary>
    public void ShowAddedFriend(string message)
    {
        if (IsDestroyed || addedFriendWindow is not { IsDestroyed: false } window) return;
        if (window.FindChild("Text")?.GetComponent<Text>() is { } text) text.Content = message;
        Open(window);
    }

    private void BindAvatarButtons()
    {
        if (StaticGameVariablesController.Find(Device) is { } store) emojiSprites = store.emoji;
        for (int u = 0; u < Positions; u++)
        {
            if (PlayersAvatarsButton[u] is not { } button) continue;
            int position = u;
            button.SetListener(() =>
            {
                if (position == 0)
                {
                    PlayerInfoWindow?.GetComponent<PlayerInfoController>()?.ShowPlayerInfo(0);
                    return;
                }
                int p = layout?.SeatAt(position) ?? -1;
                if (p >= 0 && p < playerObjects.Count) ButtonClick(playerObjects[p].id);
            });
        }
    }

    // A phrase (175) or an emoji (176): "content;sender id", where the content itself may hold ";".
    private void OnChatEvent(RoomEvent e)
    {
        if (!EventText.TrySplitLast(e.Content, out string content, out string sender) || !SenderCheck.IdIsSenders(e, sender)) return;
        int emoji = 0;
        if (e.Code == (byte)EnumPhoton.SendChatEmojiMessage && !EventText.TryParseInt(content, out emoji)) return;
        foreach (var seat in playerObjects)
        {
            if (seat.id != sender) continue;
            if (e.Code == (byte)EnumPhoton.SendChatMessage) ChatBubbles.ShowText(seat.ChatBubble, seat.ChatBubbleText, seat.ChatbubbleImage, content);
            else ChatBubbles.ShowEmoji(seat.ChatBubble, seat.ChatBubbleText, seat.ChatbubbleImage, emojiSprites, emoji);
        }
    }

    // "requester id;requester name;target id", offered only to its target, and only when friend requests are on.
    // The ids hold no ";", but a name stored before names were checked may: it is all that lies between them.
    private void OnAddFriendEvent(RoomEvent e)
    {
        if (!EventText.TryFields(e.Content, 3, out var fields) || !SenderCheck.IdIsSenders(e, fields[0])) return;
        if (!GameSettings.FriendRequestsOn(Device.Settings)) return;
        if (fields[^1] != myId) return;
        invitiationDialog?.GetComponent<PhotonChatListener2>()?.showInvitationDialog(fields[0], string.Join(';', fields[1..^1]), null);
    }
}
