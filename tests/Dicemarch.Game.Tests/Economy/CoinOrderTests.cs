using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.Tests.Economy;

public sealed class CoinOrderTests : IDisposable
{
    private readonly EconomyWorld world = new(coins: 8000);

    public void Dispose() => world.Dispose();

    // Each answer carries the whole balance: two answers applied out of order once left the balance
    // of the first purchase on the screen while the server had taken both.
    [Fact]
    public void Operations_asked_together_go_one_at_a_time_and_the_last_answer_is_the_servers_balance()
    {
        world.Server.HoldAnswers = true;
        var answered = new List<long>();
        CoinAccount.Instance.Run(CoinOperations.ShopPack, new CoinOperationRequest(CoinAccount.NewOperationId(), MyPlayerData.ChatsKey, 1), r => answered.Add(r.Balance));
        CoinAccount.Instance.Run(CoinOperations.ShopPack, new CoinOperationRequest(CoinAccount.NewOperationId(), MyPlayerData.EmojiKey, 0), r => answered.Add(r.Balance));
        CoinAccount.Instance.Refresh();
        world.Step();
        Assert.Single(world.Server.Received);

        for (int round = 0; round < 3 && world.Server.HeldAnswers > 0; round++)
        {
            world.Server.ReleaseHeldNewestFirst();
            world.Step();
        }
        Assert.Equal(2, world.Server.Received.Count);
        Assert.Equal(2, answered.Count);
        Assert.True(answered[0] > answered[1], "the second purchase was answered after the first");
        Assert.Equal(world.Server.Balance, GameManager.Instance.myPlayerData.GetCoins());
    }
}
