using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;

namespace Dicemarch.EndToEnd.Tests.Social;

/// <summary>Chat bubbles, player cards and friend requests among four humans in one match on the real server.</summary>
public class MatchSocialTests
{
    private const int Stake = 500;

    [Fact]
    public async Task APhraseWithASemicolonAndAnEmojiShowAtTheSendersSeatOnEveryDevice()
    {
        await using var world = await OnlineWorld.StartAsync();
        var players = await FourInAMatch(world, ann => ann.Do(() => ProfileEconomy.BuyPack(MyPlayerData.ChatsKey, 1)));
        var (ann, bob) = (players[0], players[1]);
        string annId = ann.PlayerId(), bobId = bob.PlayerId();

        ann.Do(() => ann.Match!.ShowHideChatWindow());
        var wink = ann.Read(() => ann.Object("PhraseGrid").Children.First(c => c.FindChild("Label")!.GetComponent<Text>()!.Content == ";D"));
        ann.Tap(wink);
        bob.Do(() => bob.Match!.ShowHideChatWindow());
        bob.Tap(bob.Read(() => bob.Object("EmojiStrip").Children[5]));

        world.RunUntil(() => players.All(p => BubbleText(p, annId) == ";D" && BubblePicture(p, bobId) is not null), 2, "both messages in every bubble");
        foreach (var player in players)
        {
            Assert.Same(player.Read(() => player.Match!.emojiSprites[5]), BubblePicture(player, bobId));
            Assert.Null(BubbleText(player, bobId));
            foreach (string other in player.SeatIds().Where(id => id != annId && id != bobId)) Assert.Null(BubbleText(player, other));
        }
    }

    [Fact]
    public async Task AFriendRequestReachesOnlyItsTargetAndAcceptedMakesTheFriendshipMutual()
    {
        await using var world = await OnlineWorld.StartAsync();
        var players = await FourInAMatch(world);
        var (ann, carol) = (players[0], players[2]);
        string annId = ann.PlayerId(), carolId = carol.PlayerId();

        ann.Do(() => ann.Match!.ButtonClick(carolId));
        Assert.True(ann.Read(() => ann.Match!.PlayerInfoWindow!.GetComponent<PlayerInfoController>()!.window!.ActiveSelf));
        ann.Tap(ann.Object("AddFriendButton"));
        world.RunUntil(() => carol.Shows("FriendRequestDialog"), 5, "the request on carol's device");
        world.RunUntil(() => ann.Shows("AddedFriendWindow"), 5, "ann's confirmation");
        // The room has relayed the event to every device by now; give the others a second to misread it.
        world.RunFor(1);

        Assert.False(players[1].Shows("FriendRequestDialog"));
        Assert.False(players[3].Shows("FriendRequestDialog"));
        Assert.False(ann.Shows("FriendRequestDialog"));
        Assert.Equal(ann.Read(() => GameManager.Instance.nameMy) + " want to add you to Friends",
            carol.Read(() => carol.Object("FriendRequestDialog").FindChild("Text")!.GetComponent<Text>()!.Content));
        // Before Carol answers, the friendship exists on Ann's side alone: the request has already
        // added Carol to Ann's list, and accepting adds the other direction.
        Assert.Equal([carolId], await world.FriendsOnServer(annId));
        Assert.Empty(await world.FriendsOnServer(carolId));

        carol.Tap(carol.Object("FriendRequestAccept"));
        world.RunUntil(() => carol.Shows("AddedFriendWindow") && !carol.Shows("FriendRequestDialog"), 5, "carol's confirmation");
        Assert.Equal([annId], await world.FriendsOnServer(carolId));
    }

    /// <summary>Four guests in one four-player random match, each after <paramref name="prepare"/>; in seat order of sign-in.</summary>
    private static async Task<OnlineDevice[]> FourInAMatch(OnlineWorld world, Action<OnlineDevice>? prepare = null)
    {
        var players = new[] { "ann", "bob", "carol", "dave" }.Select((name, i) => world.AddDevice(name, seed: 61 + i)).ToArray();
        world.SignInGuests(players);
        if (prepare is not null) prepare(players[0]);
        world.RunUntil(() => players.All(p => p.WritesDone()), 10, "profile writes");
        players[0].StartRandomMatch(MyGameType.FourPlayer, Stake);
        world.RunUntil(players[0].InRoom, 10, "ann's new room");
        // The master's 5-second bot wait runs on its own frames, up to 25 times faster than the
        // server answers on a busy machine: held while the others join, the room waits for all four.
        players[0].Stalled = true;
        foreach (var player in players.Skip(1)) player.StartRandomMatch(MyGameType.FourPlayer, Stake);
        world.RunUntil(() => players.Skip(1).All(p => p.InRoom()), 30, "the other three in a room");
        players[0].Stalled = false;
        world.RunUntil(() => players.All(p => p.Playing()), 30, "all four playing");
        Assert.All(players, p => Assert.DoesNotContain(p.SeatIds(), PlayerObject.IsBotId));
        await Task.CompletedTask;
        return players;
    }

    /// <summary>
    /// Null means that the bubble or its text part is hidden, as it is while the bubble shows an
    /// emoji. An id without a seat makes Single throw, so a wrong id is not mistaken for an empty
    /// bubble.
    /// </summary>
    private static string? BubbleText(OnlineDevice player, string seatId) => player.Read(() =>
    {
        var seat = player.Match!.playerObjects.Single(s => s.id == seatId);
        return seat.ChatBubble!.ActiveSelf && seat.ChatBubbleText!.ActiveSelf ? seat.ChatBubbleText.GetComponent<Text>()!.Content : null;
    });

    private static Picture? BubblePicture(OnlineDevice player, string seatId) => player.Read(() =>
    {
        var seat = player.Match!.playerObjects.Single(s => s.id == seatId);
        return seat.ChatBubble!.ActiveSelf && seat.ChatbubbleImage!.ActiveSelf ? seat.ChatbubbleImage.GetComponent<Image>()!.Picture : null;
    });
}
