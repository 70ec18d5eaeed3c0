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

        world.CreatePrivateRoom(ann, 2000);
        world.RunUntil(ann.InRoom, 10, "ann's private room");
        string code = ann.Read(() => ann.Game.privateRoomID)!;
        Assert.Matches("^[0-9]{8}$", code);

        world.JoinPrivateRoom(bob, code);
        world.JoinPrivateRoom(cid, code);
        world.RunUntil(() => ann.RoomMembers() == 3, 10, "three in the room");
        // Hidden, so reached by its code only (never listed nor joined at random); the joiners read its stake by the look-up.
        Assert.All(new[] { ann, bob, cid }, p => Assert.False(p.Read(() => PlayFabManager.Current!.Room!.IsVisible)));
        Assert.All(new[] { bob, cid }, p => Assert.Equal(2000, p.Read(() => p.Game.payoutCoins)));
        // Long past the bot wait: a private room never fills with bots nor starts by itself.
        double joined = ann.Read(() => ann.Device.Clock.Now);
        world.RunUntil(() => ann.Read(() => ann.Device.Clock.Now) > joined + 15, 60, "a wait past the bot timer");
        Assert.Equal(3, ann.RoomMembers());
        Assert.Null(ann.Match);
        Assert.All(ann.Read(() => ann.Game.opponentsIDs), id => Assert.False(Dicemarch.Game.board.PlayerObject.IsBotId(id)));

        world.Tap(ann, "StartPrivateButton");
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
        // Every event left the three boards in one position: three seats turned to each device's own
        // seat once put the empty corner in different places, and a capture on one board missed on another.
        var annSettled = ann.SettledDigests().ToDictionary(s => s.Sequence, s => s.Digest);
        foreach (var other in new[] { bob, cid })
            foreach (var (sequence, digest) in other.SettledDigests())
                if (annSettled.TryGetValue(sequence, out var seen))
                    Assert.True(seen == digest, $"after event {sequence}: ann's board {seen}, {other.Name}'s {digest}");
    }

    [Fact]
    public async Task ARoomWhoseStakeIsAboveThePlayersCoinsShowsTheDialogAndJoinsNothing()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 56);
        var bob = world.AddDevice("bob", seed: 57);
        world.SignInGuests(ann, bob);

        // Ann has won before; 10k is more than the 8000 a new guest like bob has.
        // A 25k coin pack through the server's store.
        ann.Do(() => PlayFabManager.Current!.Backend!.CompleteStorePurchase("ludo_coins_10000",
            r => ProfileEconomy.ClaimCoinPack(CoinAccount.NewOperationId(), r.Token), e => throw new InvalidOperationException(e.Message)));
        world.RunUntil(() => ann.Read(() => ann.Game.myPlayerData.GetCoins()) >= 30000, 10, "ann's coin pack");
        world.CreatePrivateRoom(ann, 10000);
        world.RunUntil(ann.InRoom, 10, "ann's private room");
        string code = ann.Read(() => ann.Game.privateRoomID)!;
        world.JoinPrivateRoom(bob, code);
        world.RunUntil(() => bob.Shows("NotEnoughCoinsDialog"), 10, "the not-enough-coins dialog");
        double shown = bob.Read(() => bob.Device.Clock.Now);
        world.RunUntil(() => bob.Read(() => bob.Device.Clock.Now) > shown + 3, 10, "a few seconds later");
        Assert.False(bob.InRoom());
        Assert.Equal(1, ann.RoomMembers());
        Assert.Equal(8000, bob.Read(() => bob.Game.myPlayerData.GetCoins()));
    }
}
