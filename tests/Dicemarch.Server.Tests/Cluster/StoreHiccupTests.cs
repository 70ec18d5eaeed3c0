using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Realtime;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>
/// The room's silo stops mid-match while the store of the silo its players come back to fails for a
/// moment, as a PostgreSQL out of connections does in the rush of rejoins after a silo is lost.
/// </summary>
public sealed class StoreHiccupTests : IAsyncLifetime
{
    private const byte Roll = MatchEventCodes.DiceRoll, Ready = MatchEventCodes.ReadyToPlay;
    private static readonly TimeSpan SiloNotice = TimeSpan.FromSeconds(60);

    private readonly HiccupSilos silos = new();
    private readonly TestMainThread main = new();

    public Task InitializeAsync() => silos.InitializeAsync();

    public Task DisposeAsync() => silos.DisposeAsync();

    [SkippableFact]
    public async Task A_store_that_fails_for_a_moment_does_not_tell_a_returning_player_that_its_match_is_gone()
    {
        Skip.If(silos.SkipReason is not null, silos.SkipReason);
        silos.Seeds.Seed = RefereedRoomServer.SeedRolling(3, 1);
        string room = "hiccup-" + Guid.NewGuid().ToString("N");
        var (first, second) = await MatchClient.StartPrivateMatchAsync(silos.One, silos.Two, main, room);
        await using var a = first;
        await using var b = second;
        await main.Until(() => b.Events.Count(e => e.Code == Ready) == 2, "both ready notices");
        await a.Raise(Roll, "1;0");
        await main.Until(() => b.Sequenced.Count() == 1, "b to see a's roll");

        // The room's silo goes, and with it b's seat grain: only the checkpoint knows the seat now.
        await silos.One.StopAsync();
        await main.Until(() => b.Closed, "the other silo to close b's connection", SiloNotice);
        silos.Hiccup.FailNextReads(seatSearches: 1, loads: 1);

        await using var back = await MatchClient.ConnectAsync(silos.Two, main, b.Id);
        var reply = await back.Ask(nameof(IRoomHub.RejoinRoom));
        Assert.True(reply.Succeeded, $"the rejoin was refused: {reply.Error} {reply.Message}");
        var snapshot = await back.JoinedAsync();
        Assert.Equal(b.Starts[0].MatchId, snapshot.Match!.Start.MatchId);
        // Both reads failed once and were asked again.
        Assert.Equal((0, 0), silos.Hiccup.FailuresLeft);
        Assert.Contains(silos.Two.Log.Lines, l => l.Contains("came back from its checkpoint"));
    }

    /// <summary>Two silos; the second one's checkpoint reads fail when the test says so.</summary>
    private sealed class HiccupSilos : TwoSilos
    {
        private int prepared;

        public HiccupCheckpoints Hiccup { get; } = new();

        protected override void Prepare(ClusterSilo silo)
        {
            if (++prepared == 2) silo.ExtraServices = services => services.AddSingleton<IRoomCheckpoints>(provider =>
                Hiccup.Over((IRoomCheckpoints)provider.GetRequiredService<IGameStore>()));
        }
    }

    /// <summary>The store's checkpoints, with the next few seat searches and loads failing as a store without free connections does.</summary>
    private sealed class HiccupCheckpoints : IRoomCheckpoints
    {
        private IRoomCheckpoints inner = null!;
        private int seatSearchFailures, loadFailures;

        public HiccupCheckpoints Over(IRoomCheckpoints store)
        {
            inner = store;
            return this;
        }

        public (int SeatSearches, int Loads) FailuresLeft => (Volatile.Read(ref seatSearchFailures), Volatile.Read(ref loadFailures));

        public void FailNextReads(int seatSearches, int loads) =>
            (seatSearchFailures, loadFailures) = (seatSearches, loads);

        public Task SaveAsync(string name, string json, IReadOnlyCollection<string>? heldSeats = null) => inner.SaveAsync(name, json, heldSeats);

        public Task<string?> FindByHeldSeatAsync(string playerId) => TakeFailure(ref seatSearchFailures) ? Fail() : inner.FindByHeldSeatAsync(playerId);

        public Task<string?> LoadAsync(string name) => TakeFailure(ref loadFailures) ? Fail() : inner.LoadAsync(name);

        private static bool TakeFailure(ref int left)
        {
            int now;
            do
            {
                now = Volatile.Read(ref left);
                if (now <= 0) return false;
            }
            while (Interlocked.CompareExchange(ref left, now - 1, now) != now);
            return true;
        }

        public Task DeleteAsync(string name) => inner.DeleteAsync(name);

        public Task<IReadOnlyList<(string Name, string Json)>> ListAsync() => inner.ListAsync();

        private static Task<string?> Fail() => Task.FromException<string?>(new Npgsql.NpgsqlException("sorry, too many clients already"));
    }
}
