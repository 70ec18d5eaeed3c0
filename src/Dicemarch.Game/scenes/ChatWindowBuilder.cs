/*
 * Builds a match's chat objects and hands their references to the game's GUI and to a
 * ChatWindowController. Build makes a hidden bubble for each seat, then the chat button, then the
 * window with its two scrolling grids, and lastly the controller, which is given the bubble of
 * seat 0, the button's label and both grids. The grids are left empty here: the controller
 * receives PhraseButton and EmojiButton as the makers of their entries. The chat button, the close
 * button and the back key all call the same toggle, gui.ShowHideChatWindow.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.match;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The match's chat: a speech bubble by each corner's avatar, the chat button on the right edge, and
/// the chat window with the phrase grid over the emoji strip.
/// </summary>
public static class ChatWindowBuilder
{
    public static readonly Vector2 WindowSize = new(640, 580);
    private static readonly Color Inset = Color.FromHex("#272C63");
    private static readonly Color Muted = Color.FromHex("#B4B9EE");
    // Three columns leave room at the right for the list's scroll bar.
    private static readonly Vector2 PhraseCell = new(184, 44);
    private const float EmojiCell = 60;

    public static void Build(SceneObject hud, GameGUIController gui)
    {
        StaticGameVariablesController.Ensure(hud.Device);
        // The bubbles come first because the controller set up below takes the entries at index 0
        // from the arrays this loop fills.
        for (int u = 0; u < GameGUIController.Positions; u++) BuildBubble(hud, gui, u);

        var chatButton = PillButton(hud, "ChatButton", ChatWindowController.ClosedLabel, new Vector2(1222, 412), new Vector2(96, 46),
            ButtonStyle.Indigo, gui.ShowHideChatWindow, 20);
        // The gui keeps the button's label, not the button. PillButton has to create a child named
        // "Label", or this line throws.
        gui.ChatButton = chatButton.Owner.FindChild("Label")!.GetComponent<Text>();

        // The controller lives on a holder that stays active, so it builds the window before it is first shown.
        var holder = Layer(null, "ChatWindowHolder");
        var window = Panel(holder, "ChatWindow", new Vector2(640, 360), WindowSize, 24);
        Label(window, "Title", "Chat", new Vector2(WindowSize.X / 2, 38), new Vector2(300, 40), 32, bold: true).Shadow = true;
        RoundButton(window, "ChatClose", Icon.Close, new Vector2(WindowSize.X - 36, 36), gui.ShowHideChatWindow);

        Label(window, "PhrasesCaption", "Phrases", new Vector2(40 + 150, 84), new Vector2(300, 26), 18, Muted, bold: true, align: TextAlign.Left);
        var phrases = List(window, "PhraseList", new Vector2(WindowSize.X / 2, 250), new Vector2(WindowSize.X - 40, 300));
        // Three cells of 184 and two gaps of 10 take 572 of the list's 600 units of width.
        var grid = Grid(phrases, "PhraseGrid", 3, PhraseCell, new Vector2(10, 10));

        Label(window, "EmojiCaption", "Emoji", new Vector2(40 + 150, 424), new Vector2(300, 26), 18, Muted, bold: true, align: TextAlign.Left);
        var emojiList = List(window, "EmojiList", new Vector2(WindowSize.X / 2, 500), new Vector2(WindowSize.X - 40, 136));
        // Eight cells of 60 and seven gaps of 12 take 564 of the same 600.
        var strip = Grid(emojiList, "EmojiStrip", 8, new Vector2(EmojiCell), new Vector2(12, 10));

        var controller = holder.AddComponent<ChatWindowController>();
        controller.chatWindow = window;
        controller.gridView = grid;
        controller.horizontalEmojiView = strip;
        controller.phraseButtonTemplate = PhraseButton;
        controller.emojiButtonTemplate = EmojiButton;
        controller.ChatButton = gui.ChatButton;
        controller.myChatBubble = gui.PlayersChatBubbles[0];
        controller.myChatBubbleText = gui.PlayersChatBubblesText[0];
        controller.myChatBubbleImage = gui.PlayersChatBubblesImage[0];
        window.AddComponent<ClosesOnBack>().Close = gui.ShowHideChatWindow;
        window.SetActive(false);
        // The gui is given the holder rather than the panel hidden just above; the controller
        // reaches the panel through chatWindow.
        gui.ChatWindow = holder;
    }

    /// <summary>
    /// The click action is empty because this only makes the button; the controller gets the method
    /// as its phraseButtonTemplate.
    /// </summary>
    private static Button PhraseButton(SceneObject parent, string phrase) =>
        PillButton(parent, "Phrase", phrase, Vector2.Zero, PhraseCell, ButtonStyle.Indigo, () => { }, 18);

    private static Button EmojiButton(SceneObject parent, Picture picture)
    {
        var obj = Node(parent, "Emoji", Vector2.Zero, new Vector2(EmojiCell));
        obj.AddComponent<Image>().Color = Color.Clear;
        Picture(obj, "Picture", picture, new Vector2(EmojiCell / 2), new Vector2(EmojiCell));
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// Makes the inset backing before the list so that it lies behind, and returns the list's
    /// Content, so entries are added to the part that scrolls and not to its frame.
    /// </summary>
    private static SceneObject List(SceneObject window, string name, Vector2 centre, Vector2 size)
    {
        var back = Node(window, name + "Back", centre, size).AddComponent<Image>();
        back.Color = Inset;
        back.CornerRadius = 16;
        back.CatchesPointer = false;
        var list = Node(window, name, centre, size).AddComponent<ScrollList>();
        list.Padding = 10;
        return list.Content;
    }

    private static SceneObject Grid(SceneObject content, string name, int columns, Vector2 cell, Vector2 spacing)
    {
        var grid = content.CreateChild(name);
        var layout = grid.AddComponent<GridLayout>();
        layout.Columns = columns;
        layout.Cell = cell;
        layout.Spacing = spacing;
        return grid;
    }

    private static void BuildBubble(SceneObject hud, GameGUIController gui, int u)
    {
        // Seat 0 is bottom left, 1 top left, 2 top right and 3 bottom right.
        bool top = u is 1 or 2, left = u is 0 or 1;
        var panel = SeatPanelBuilder.PanelCentre(u);
        var avatarX = panel.X - SeatPanelBuilder.PanelSize.X / 2 + (left ? 72 : SeatPanelBuilder.PanelSize.X - 72);
        float boxLeft = left ? 40 : 1250 - BubbleArt.Width;
        // The tail's place as a fraction of the box width: 0 is the left edge, 0.5 the middle.
        // Left boxes start at x 40 and right ones end at 1250, so the tail moves along the box to
        // meet the avatar.
        float tailAt = (avatarX - boxLeft) / BubbleArt.Width;
        // The bubble grows out of its tail, so its pivot sits at the tip.
        float tipY = top ? panel.Y - 11 + 60 : panel.Y - 11 - 60;
        var size = new Vector2(BubbleArt.Width, BubbleArt.Height + BubbleArt.Tail);
        var bubble = hud.CreateChild($"ChatBubble{u}");
        bubble.Anchor = Vector2.Zero;
        bubble.Size = size;
        // Y grows downwards, so a top bubble hangs below its tip (pivot 0) and a bottom one stands
        // above it (pivot 1). Using tailAt for X puts the box's left edge back at boxLeft.
        bubble.Pivot = new Vector2(tailAt, top ? 0 : 1);
        bubble.Position = new Vector2(avatarX, tipY);
        // The picture is larger than the bubble by the margin on each side, while the pivot is
        // worked out from the size without it.
        var art = Picture(bubble, "Art", BubbleArt.Bubble(!top, tailAt), size / 2, size + new Vector2(2 * BubbleArt.Margin));
        art.CatchesPointer = false;
        // The tail takes the upper strip of a top bubble, so the centre of the text box moves down
        // by its height.
        Vector2 boxCentre = new(BubbleArt.Width / 2f, top ? BubbleArt.Tail + BubbleArt.Height / 2f : BubbleArt.Height / 2f);
        var text = Label(bubble, "Text", "", boxCentre, new Vector2(BubbleArt.Width - 28, BubbleArt.Height - 16), 22, ArtPalette.Ink, bold: true);
        var emoji = Picture(bubble, "Emoji", null, boxCentre, new Vector2(62));
        emoji.PreserveAspect = true;
        bubble.AddComponent<WidgetAnimation>().AddState(ChatBubbles.AnimationName, ChatBubbles.Clip());
        bubble.SetActive(false);
        gui.PlayersChatBubbles[u] = bubble;
        gui.PlayersChatBubblesText[u] = text.Owner;
        gui.PlayersChatBubblesImage[u] = emoji.Owner;
    }
}
