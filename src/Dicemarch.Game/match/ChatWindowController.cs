using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.match;

/// <summary>
/// The match's chat window: a grid of the phrases and a strip of the emoji pictures the local player
/// owns. Picking one closes the window, shows it at once in the local bubble and sends it to the room.
/// </summary>
public sealed class ChatWindowController : Component
{
    public const string ClosedLabel = "CHAT";
    public const string OpenLabel = "X";

    public SceneObject? chatWindow;
    public SceneObject? gridView;
    public SceneObject? horizontalEmojiView;
    /// <summary>Makes a phrase button under the given parent; its first child carries the text.</summary>
    public Func<SceneObject, string, Button>? phraseButtonTemplate;
    /// <summary>Makes an emoji button carrying the picture under the given parent.</summary>
    public Func<SceneObject, Picture, Button>? emojiButtonTemplate;
    public Text? ChatButton;
    public SceneObject? myChatBubble;
    public SceneObject? myChatBubbleText;
    public SceneObject? myChatBubbleImage;
    public List<Picture> emojiSprites = [];
    public int emojiPerPack = 12;
    public int packsCount = 6;
    public readonly RaiseEventOptions raiseEventOptions = new(EventReceivers.All, Reliable: true);

    /// <summary>The phrases listed, in order (for the window's readers and tests).</summary>
    public IReadOnlyList<string> Phrases { get; private set; } = [];

    /// <summary>The emoji picture numbers listed, in order.</summary>
    public IReadOnlyList<int> EmojiIndices { get; private set; } = [];

    protected override void Start()
    {
        if (StaticGameVariablesController.Find(Device) is { } store)
        {
            emojiSprites = store.emoji;
            emojiPerPack = store.emojiPerPack;
            packsCount = store.packsCount;
        }
        var profile = GameManager.Instance.myPlayerData;
        Phrases = ChatPacks.Phrases(profile.GetValue(MyPlayerData.ChatsKey));
        EmojiIndices = ChatPacks.EmojiPictures(profile.GetValue(MyPlayerData.EmojiKey), emojiPerPack, packsCount);
        if (gridView is not null && phraseButtonTemplate is not null)
            foreach (string phrase in Phrases)
            {
                var button = phraseButtonTemplate(gridView, phrase);
                button.Owner.Scale = System.Numerics.Vector2.One;
                button.SetListener(() => SendMessageEvent(phrase));
            }
        if (horizontalEmojiView is not null && emojiButtonTemplate is not null)
            foreach (int index in EmojiIndices)
            {
                if (index >= emojiSprites.Count) break;
                var button = emojiButtonTemplate(horizontalEmojiView, emojiSprites[index]);
                button.Owner.Scale = System.Numerics.Vector2.One;
                button.SetListener(() => SendMessageEventEmoji(index));
            }
    }

    /// <summary>Sends a phrase and shows it in the local bubble.</summary>
    public void SendMessageEvent(string text)
    {
        if (!GameManager.Instance.offlineMode)
            ActiveRoom.Instance.Client?.RaiseEvent((byte)EnumPhoton.SendChatMessage, text + ";" + LocalId, raiseEventOptions);
        Close();
        ChatBubbles.ShowText(myChatBubble, myChatBubbleText, myChatBubbleImage, text);
    }

    /// <summary>Sends emoji picture <paramref name="index"/> and shows it in the local bubble.</summary>
    public void SendMessageEventEmoji(int index)
    {
        if (!GameManager.Instance.offlineMode)
            ActiveRoom.Instance.Client?.RaiseEvent((byte)EnumPhoton.SendChatEmojiMessage, MyPlayerData.Invariant(index) + ";" + LocalId, raiseEventOptions);
        Close();
        ChatBubbles.ShowEmoji(myChatBubble, myChatBubbleText, myChatBubbleImage, emojiSprites, index);
    }

    /// <summary>Opens a closed window and closes an open one; the chat button says which.</summary>
    public void Toggle()
    {
        if (chatWindow is null) return;
        if (chatWindow.ActiveSelf) Close();
        else
        {
            scenes.SceneKit.Open(chatWindow);
            if (ChatButton is not null) ChatButton.Content = OpenLabel;
        }
    }

    private void Close()
    {
        chatWindow?.SetActive(false);
        if (ChatButton is not null) ChatButton.Content = ClosedLabel;
    }

    private static string LocalId => ActiveRoom.Instance.Client?.LocalNickName ?? PlayFabManager.Current?.PlayFabId ?? "";
}
