using Dicemarch.Game.board;
using Dicemarch.Game.online;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>Private rooms: made under an 8-digit code, joined by it, started by their creator.</summary>
[Collection(OnlineWorld.Collection)]
public class PrivateRoomTests
{
    [Fact]
    public async Task TwoPlayersJoinByCodeAndTheCreatorStartsWithoutBots()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 51);
        var bob = world.AddDevice("bob", seed: 52);
        var cid = world.AddDevice("cid", seed: 53);
        world.SignInGuests(ann, bob, cid);

        ann.CreatePrivateRoom(2000);
        world.RunUntil(ann.InRoom, 10, "ann's private room");
        string code = ann.Read(() => ann.Game.privateRoomID)!;
        Assert.Matches("^[0-9]{8}$", code);

        world.RunUntil(() => bob.ListedRoom(code) is not null && cid.ListedRoom(code) is not null, 10, "the room in the lobby");
        Assert.Equal(2000, bob.ListedRoom(code)!.Properties[MatchKey.PrivateStakeProperty]);
        bob.JoinPrivateRoom(code);
        cid.JoinPrivateRoom(code);
        world.RunUntil(() => ann.RoomMembers() == 3, 10, "three in the room");
        // Long past the bot wait: a private room never fills with bots nor starts by itself.
        double joined = ann.Read(() => ann.Device.Clock.Now);
        world.RunUntil(() => ann.Read(() => ann.Device.Clock.Now) > joined + 15, 60, "a wait past the bot timer");
        Assert.Equal(3, ann.RoomMembers());
        Assert.Null(ann.Match);
        Assert.All(ann.Read(() => ann.Game.opponentsIDs), id => Assert.False(Dicemarch.Game.board.PlayerObject.IsBotId(id)));

        ann.Tap("StartPrivateButton");
        world.RunUntil(() => ann.Playing() && bob.Playing() && cid.Playing(), 30, "all three playing");
        Assert.Equal(ann.SeatIds(), bob.SeatIds());
        Assert.Equal(ann.SeatIds(), cid.SeatIds());
        Assert.Equal(new[] { ann.PlayerId(), bob.PlayerId(), cid.PlayerId() }.Order(), ann.SeatIds().Order());
        Assert.All(new[] { ann, bob, cid }, p => Assert.Equal(2000, p.Read(() => p.Game.payoutCoins)));

        ann.AutoPlay = bob.AutoPlay = cid.AutoPlay = true;
        world.RunUntil(() => new[] { ann, bob, cid }.All(p => p.TurnBoards.Count >= 30), 600, "30 turns on every device");
        foreach (int turn in Enumerable.Range(1, 30))
        {
            Assert.Equal(ann.TurnBoards[turn], bob.TurnBoards[turn]);
            Assert.Equal(ann.TurnBoards[turn], cid.TurnBoards[turn]);
        }
    }
}
