using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.Tests.Economy;

public sealed class OfflineCoinsTests : IDisposable
{
    // The server keeps 1 000 for the signed-in player; the device's offline balance is 5 000.
    private readonly EconomyWorld world = new(coins: 1000);

    public OfflineCoinsTests()
    {
        world.Store.Write(new Dictionary<string, string> { [MyPlayerData.CoinsKey] = "5000" });
        world.ReadServer();
        GameManager.Instance.offlineMode = true;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void An_offline_match_reads_and_pays_the_devices_balance_and_writes_no_coins_anywhere_else()
    {
        var profile = OfflineCoins.MatchProfile(world.Device);
        Assert.Equal(5000, profile.GetCoins());
        Assert.Equal(5000, OfflineCoins.Spendable(world.Device));

        OfflineCoins.WriteMatch(world.Device, new Dictionary<string, string> { [MyPlayerData.CoinsKey] = "4500", [MyPlayerData.GamesPlayedKey] = "1" });
        world.Step();
        Assert.Equal(4500, OfflineCoins.Balance(world.Device));
        Assert.Equal("1", GameManager.Instance.myPlayerData.GetValue(MyPlayerData.GamesPlayedKey));
        // The server's figure, and the copy the menu shows of it, did not move.
        Assert.Equal(1000, world.Coins);
        Assert.Equal(1000, world.ServerCoins);
        Assert.Empty(world.Server.Received);
    }

    [Theory]
    [InlineData(5000, OfflineMatch.StartResult.Started)]
    [InlineData(5001, OfflineMatch.StartResult.NotEnoughCoins)]
    public void An_offline_stake_is_checked_against_the_devices_balance_not_the_servers(int stake, OfflineMatch.StartResult expected) =>
        Assert.Equal(expected, OfflineMatch.Start(world.Device, 2, MyGameMode.Classic, stake, ArtLibrary.Current.Avatars));

    [Fact]
    public void Online_play_checks_stakes_against_the_servers_balance()
    {
        GameManager.Instance.offlineMode = false;
        Assert.Equal(1000, OfflineCoins.Spendable(world.Device));
    }
}
