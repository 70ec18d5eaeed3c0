/*
 * Covers in-match chat from the owned packs to the bubbles over the seats. ChatPacks turns the
 * stored purchase strings into phrases and picture indexes, the chat window lists them as buttons,
 * and a click shows the bubble, closes the window and, when online, raises a room event. Received
 * events go the other way and may only show a bubble at their sender's seat. The scene tests share
 * SocialMatchFixture and enter its device before they touch scene objects directly.
 */
using Dicemarch.Engine;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.Tests.Social;

public class ChatTests
{
    /// <summary>
    /// Each owned pack adds six phrases to the basic 18, so packs 5 and 2 give 30, with pack 2
    /// first whatever the stored order. Id 12 matches no pack and must not be read as 1 or 2.
    /// </summary>
    [Theory]
    [InlineData(null, 18)]
    [InlineData("", 18)]
    [InlineData(";'2'", 24)]
    [InlineData(";'5';'2'", 30)]
    [InlineData(";'12'", 18)]
    public void PhrasesAreTheBasicSetThenTheOwnedPacksInPackOrder(string? chats, int count)
    {
        var phrases = ChatPacks.Phrases(chats);

        Assert.Equal(count, phrases.Count);
        Assert.Equal(StaticStrings.chatMessages, phrases.Take(18));
        if (count >= 24) Assert.Equal(StaticStrings.chatMessagesExtended[2], phrases.Skip(18).Take(6));
        if (count == 30) Assert.Equal(StaticStrings.chatMessagesExtended[5], phrases.Skip(24));
    }

    /// <summary>
    /// Shop item n unlocks pack n + 1 because pack 0 is free: items 4 and 1 give packs 0, 2 and 5.
    /// Item 5 would be pack 6, beyond the six that exist, and adds nothing.
    /// </summary>
    [Theory]
    [InlineData("error", new[] { 0 })]
    [InlineData(null, new[] { 0 })]
    [InlineData(";'0'", new[] { 0, 1 })]
    [InlineData(";'4';'1'", new[] { 0, 2, 5 })]
    [InlineData(";'5'", new[] { 0 })]
    public void EmojiAreTheFreePackThenEachBoughtShopItemsPack(string? emoji, int[] packs)
    {
        var pictures = ChatPacks.EmojiPictures(emoji, 12, 6);

        // Pack p covers the twelve indexes from p * 12, so pack 2 is 24 to 35.
        Assert.Equal(packs.SelectMany(p => Enumerable.Range(p * 12, 12)), pictures);
    }

    [Fact]
    public void TheWindowListsTheOwnedPhrasesAndEmojiAsButtons()
    {
        using var f = new SocialMatchFixture(chats: ";'1'", emoji: ";'0'");
        using var _ = f.Device.Enter();
        var window = f.Gui.ChatWindow!.GetComponent<ChatWindowController>()!;

        Assert.Equal(24, f.Find("PhraseGrid").Children.Count);
        // Index 21 is the fourth phrase of the bought pack, since the basic set fills 0 to 17.
        Assert.Equal(";D", f.Find("PhraseGrid").Children[21].FindChild("Label")!.GetComponent<Text>()!.Content);
        Assert.Equal(24, f.Find("EmojiStrip").Children.Count);
        // Picture 23 is the last of pack 1, so the strip holds exactly the free pack and the
        // bought one.
        Assert.Same(window.emojiSprites[23], f.Find("EmojiStrip").Children[23].FindChild("Picture")!.GetComponent<Image>()!.Picture);
        Assert.False(window.chatWindow!.ActiveSelf);
    }

    [Fact]
    public void EveryChatBubbleStandsClearOfThePrizeBadges()
    {
        using var f = new SocialMatchFixture();
        using var _ = f.Device.Enter();
        string[] badges = ["FirstPrize", "SecondPrize"];
        for (int u = 0; u < GameGUIController.Positions; u++)
        {
            var bubble = CanvasRect(f.Find($"ChatBubble{u}"));
            foreach (var badge in badges)
            {
                var prize = CanvasRect(f.Find(badge));
                // The comparisons are strict, so rectangles that only share an edge do not count
                // as overlapping.
                bool overlap = bubble.Min.X < prize.Max.X && prize.Min.X < bubble.Max.X && bubble.Min.Y < prize.Max.Y && prize.Min.Y < bubble.Max.Y;
                Assert.False(overlap, $"ChatBubble{u} {bubble} covers {badge} {prize}");
            }
        }
    }

    [Fact]
    public void ThePhraseGridShowsThatItScrollsAndScrollsWithTheWheel()
    {
        using var f = new SocialMatchFixture(chats: ";'1'");
        f.Do(() => f.Find("ChatButton").GetComponent<Button>()!.Click());
        f.Host.Step();
        ScrollList list;
        SceneObject phrase;
        using (f.Device.Enter())
        {
            list = f.Find("PhraseList").GetComponent<ScrollList>()!;
            Assert.True(list.Scrolls);
            Assert.True(list.ScrollBar.ActiveInHierarchy, "no scroll bar on a grid taller than its list");
            // The pointer rests on a phrase button rather than on empty space, so the test also
            // shows that a button does not swallow the wheel.
            phrase = f.Find("PhraseGrid").Children[4];
            f.Device.Input.MovePointer(phrase.WorldCenter);
            f.Device.Input.Scroll(-1);
        }
        // The thumb is read before the host steps, because the queued wheel input moves the list
        // only when a step handles it.
        var thumbBefore = list.ScrollBar.FindChild("Thumb")!.Position;
        f.Host.Step();
        f.Host.Step();
        using (f.Device.Enter())
        {
            Assert.True(list.Offset > 0, "the wheel over a phrase did not scroll the grid");
            Assert.True(list.ScrollBar.FindChild("Thumb")!.Position.Y > thumbBefore.Y, "the scroll bar did not follow");
        }
    }

    /// <summary>
    /// Gives an object's rectangle in the space of its world matrix by transforming two opposite
    /// corners. Min and Max put them back in order if a negative scale swaps them. With a rotated
    /// object two corners would not bound the shape.
    /// </summary>
    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) CanvasRect(SceneObject obj)
    {
        var (min, max) = obj.LocalRect;
        var a = System.Numerics.Vector2.Transform(min, obj.WorldMatrix);
        var b = System.Numerics.Vector2.Transform(max, obj.WorldMatrix);
        return (System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
    }

    [Fact]
    public void TheChatButtonOpensAndClosesTheWindow()
    {
        using var f = new SocialMatchFixture();

        f.Do(() => f.Find("ChatButton").GetComponent<Button>()!.Click());
        Assert.True(f.Find("ChatWindow").ActiveSelf);
        Assert.Equal("X", f.Gui.ChatButton!.Content);
        f.Do(() => f.Find("ChatButton").GetComponent<Button>()!.Click());
        Assert.False(f.Find("ChatWindow").ActiveSelf);
        Assert.Equal("CHAT", f.Gui.ChatButton.Content);
    }

    [Fact]
    public void APickedPhraseShowsAtOnceIsSentAndShowsAgainWhenTheRoomRelaysIt()
    {
        using var f = new SocialMatchFixture(chats: ";'1'");
        f.Do(f.Gui.ShowHideChatWindow);
        var winkButton = f.Find("PhraseGrid").Children[21].GetComponent<Button>()!;

        // No step runs between the click and these checks, so the bubble, the closed window and
        // the button label must all change within the click itself.
        using (f.Device.Enter())
        {
            winkButton.Click();
            Assert.Equal(";D", f.BubbleText(SocialMatchFixture.Me));
            Assert.False(f.Find("ChatWindow").ActiveSelf);
            Assert.Equal("CHAT", f.Gui.ChatButton!.Content);
        }
        // The payload is the phrase, a semicolon and the player's id. As the phrase holds a
        // semicolon too, only a split at the last one gives it back whole.
        Assert.Equal([((byte)EnumPhoton.SendChatMessage, (object?)";D;" + SocialMatchFixture.Me)], f.Room.Raised.Where(r => r.Code == (byte)EnumPhoton.SendChatMessage));
        // The bubble is still up after two seconds and gone after four.
        f.Host.Run(2);
        using (f.Device.Enter()) Assert.Equal(";D", f.BubbleText(SocialMatchFixture.Me));
        f.Host.Run(2);
        using (f.Device.Enter()) Assert.Null(f.BubbleText(SocialMatchFixture.Me));
    }

    [Fact]
    public void OfflineAPhraseShowsLocallyAndIsNotSent()
    {
        using var f = new SocialMatchFixture(offline: true);
        f.Do(() => f.Gui.ChatWindow!.GetComponent<ChatWindowController>()!.SendMessageEventEmoji(3));

        using var _ = f.Device.Enter();
        Assert.Same(f.Gui.emojiSprites[3], f.BubblePicture(SocialMatchFixture.Me));
        Assert.DoesNotContain(f.Room.Raised, r => r.Code is (byte)EnumPhoton.SendChatMessage or (byte)EnumPhoton.SendChatEmojiMessage);
    }

    [Fact]
    public void AReceivedMessageShowsAtItsSendersSeatOnly()
    {
        using var f = new SocialMatchFixture();
        f.Do(() => f.Room.Deliver((byte)EnumPhoton.SendChatMessage, "Good Game;" + SocialMatchFixture.Bob, SocialMatchFixture.Bob));
        // 500 is beyond the picture list and is shown as the last picture instead of failing.
        f.Do(() => f.Room.Deliver((byte)EnumPhoton.SendChatEmojiMessage, "500;" + SocialMatchFixture.Carol, SocialMatchFixture.Carol));

        using var _ = f.Device.Enter();
        Assert.Equal("Good Game", f.BubbleText(SocialMatchFixture.Bob));
        Assert.Null(f.BubblePicture(SocialMatchFixture.Bob));
        Assert.Same(f.Gui.emojiSprites[^1], f.BubblePicture(SocialMatchFixture.Carol));
        Assert.Null(f.BubbleText(SocialMatchFixture.Me));
    }

    /// <summary>
    /// In turn: Carol names Bob as the speaker, the picture number is not a number, the sender id
    /// is missing, and the id belongs to nobody in the room.
    /// </summary>
    [Theory]
    [InlineData((byte)175, "Hi;" + SocialMatchFixture.Bob)]
    [InlineData((byte)176, "x1;" + SocialMatchFixture.Carol)]
    [InlineData((byte)176, "4")]
    [InlineData((byte)175, "Hi;nobody-in-the-room")]
    public void ForgedOrMalformedMessagesShowNothing(byte code, string payload)
    {
        using var f = new SocialMatchFixture();
        // Carol's connection sends every one of these: none may speak for Bob, nor read as a picture.
        f.Do(() => f.Room.Deliver(code, payload, SocialMatchFixture.Carol));

        using var _ = f.Device.Enter();
        foreach (var seat in f.Gui.playerObjects) Assert.False(seat.ChatBubble!.ActiveSelf);
    }
}
