using System.Diagnostics;

namespace Dicemarch.Bench.Referee;

/// <summary>The players of one private room: the first creates it, the others join, the first starts the match.</summary>
public sealed class PrivateTable(IReadOnlyList<RefereedPlayer> players)
{
    private int rooms;

    public IReadOnlyList<RefereedPlayer> Players { get; } = players;

    public RefereedPlayer Master => Players[0];

    /// <summary>Matches started so far at this table.</summary>
    public int Matches => rooms;

    public static async Task<PrivateTable> ConnectAsync(RoomsServer server, string prefix, int seats)
    {
        var players = Enumerable.Range(0, seats).Select(i => server.Player($"{prefix}-{i}")).ToArray();
        foreach (var player in players) await player.StartAsync();
        return new PrivateTable(players);
    }

    /// <summary>A new room for a new match (after leaving the last one); returns once every seat has its board.</summary>
    public async Task StartMatchAsync()
    {
        if (rooms > 0)
            foreach (var player in Players) await player.LeaveAsync();
        string room = Master.Id + "-room-" + rooms++;
        await Master.CreatePrivateAsync(room, Players.Count);
        foreach (var player in Players.Skip(1)) await player.JoinAsync(room);
        var before = Players.Select(p => p.Mirror).ToArray();
        await Master.BeginPrivateGameAsync();
        await Until(() => Players.Select((p, i) => p.Mirror is not null && p.Mirror != before[i]).All(x => x), TimeSpan.FromSeconds(10), "every seat to hear the match start");
    }

    /// <summary>Polls with a wall clock: this is a benchmark, not a test.</summary>
    public static async Task Until(Func<bool> condition, TimeSpan timeout, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout) throw new TimeoutException("waited too long for " + what);
            await Task.Delay(5);
        }
    }

    public async Task DisposeAsync()
    {
        foreach (var player in Players) await player.DisposeAsync();
    }
}
