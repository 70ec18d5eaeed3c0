using Dicemarch.Game.board;
using Dicemarch.Game.online;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>Random matches on the real server: humans matched by the match key, bots in the seats left.</summary>
[Collection(OnlineWorld.Collection)]
public class RandomMatchTests
{
    private const int Stake = 500;

    [Fact]
    public async Task TwoHumansPlayATwoPlayerMatchToTheEndAndTheServerPaysTheWinner()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 21);
        var bob = world.AddDevice("bob", seed: 22);
        world.SignInGuests(ann, bob);

        world.StartRandomMatch(ann, MyGameType.TwoPlayer, Stake);
        world.RunUntil(ann.InRoom, 10, "ann's new room");
        world.StartRandomMatch(bob, MyGameType.TwoPlayer, Stake);
        world.RunUntil(() => ann.Playing() && bob.Playing(), 30, "both playing");

        Assert.Equal(ann.SeatIds(), bob.SeatIds());
        Assert.Equal(new[] { ann.PlayerId(), bob.PlayerId() }.Order(), ann.SeatIds().Order());
        ann.AutoPlay = bob.AutoPlay = true;
        world.RunUntil(() => ann.MatchOver() && bob.MatchOver(), 3000, "the end of the match on both");

        Assert.Equal(ann.FinishingOrder(), bob.FinishingOrder());
        Assert.Equal(ann.Read(() => OnlineDevice.BoardText((LudoGameController)ann.Game.miniGame!)),
            bob.Read(() => OnlineDevice.BoardText((LudoGameController)bob.Game.miniGame!)));
        // Every turn of the one device was seen the same on the other: rolls and moves were mirrored.
        Assert.Equal(ann.TurnBoards.Values.Take(bob.TurnBoards.Count), bob.TurnBoards.Values.Take(ann.TurnBoards.Count));
        Assert.True(ann.TurnBoards.Count > 20);

        world.RunUntil(() => ann.WritesDone() && bob.WritesDone(), 30, "every profile write answered");
        await world.SettledAsync();
        string winner = ann.FinishingOrder()[0];
        // The stake and the prize are the server's; each device reads its balance back.
        world.RunUntil(() => new[] { ann, bob }.All(p => p.Read(() => p.Game.myPlayerData.GetCoins()) == (p.PlayerId() == winner ? 8500 : 7500)),
            30, () => "both balances read back: " + string.Join(", ", new[] { ann, bob }.Select(p => $"{p.Name} {(p.PlayerId() == winner ? "won" : "lost")} shows {p.Read(() => p.Game.myPlayerData.GetCoins())}, stored {world.StoredValue(p.PlayerId(), MyPlayerData.CoinsKey).GetAwaiter().GetResult()}")));
        foreach (var player in new[] { ann, bob })
        {
            string id = player.PlayerId();
            bool won = id == winner;
            Assert.Equal(won ? "8500" : "7500", await world.StoredValue(id, MyPlayerData.CoinsKey));
            Assert.Equal(won ? "1" : "0", await world.StoredValue(id, MyPlayerData.TwoPlayerWinsKey));
            Assert.Equal("1", await world.StoredValue(id, MyPlayerData.GamesPlayedKey));
            Assert.Equal(won ? "8500" : "7500", player.Read(() => player.Game.myPlayerData.GetCoins().ToString()));
        }
    }
}
