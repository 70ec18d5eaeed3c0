using System.Diagnostics;
using Dicemarch.Bench.Referee;

namespace Dicemarch.Bench.Cluster;

/// <summary>
/// One private room of the failover run and its players: seat s of table t connects to process
/// (t + s) mod 3, so every room spans processes. A player whose connection closes is replaced by a
/// new connection of the same id on a live process, which rejoins and plays on.
/// </summary>
public sealed class FailoverTable(int index, RefereedPlayer[] players)
{
    private long lastRejoin;
    private long progressAfterRejoin;
    private long latestEvent;

    public int Index { get; } = index;

    /// <summary>Each seat's current connection.</summary>
    public RefereedPlayer[] Players { get; } = players;

    /// <summary>Every connection each seat had, the first one included.</summary>
    public List<RefereedPlayer> Everyone { get; } = [.. players];

    public string Room { get; set; } = "";

    /// <summary>The match running when the process was killed, or null when none was.</summary>
    public string? MatchAtKill { get; set; }

    public long SequenceAtKill { get; set; }

    /// <summary>Rejoins answered with a room snapshot, and those refused or answered without the match.</summary>
    public int Rejoins, FailedRejoins;

    /// <summary>Rooms named in the rejoined snapshots other than the table's own: a second room of one match.</summary>
    public int OtherRooms;

    public bool Affected => Everyone.Count > Players.Length || Players.Any(p => p.Closed.IsCompleted);

    /// <summary>Every seat is connected again and the match went on after the latest of them came back.</summary>
    public bool ResumedAfterRejoins => ResumedAt != 0 && Players.All(p => !p.Closed.IsCompleted);

    /// <summary>When the first sequenced event after the latest rejoin arrived, or 0 before one does.</summary>
    public long ResumedAt => Interlocked.Read(ref progressAfterRejoin);

    public long LatestEvent => Interlocked.Read(ref latestEvent);

    public long HighestSequence => Players.Max(p => p.Mirror?.LastApplied ?? 0);

    /// <summary>Hooks a connection of this table so its events count as the table's progress.</summary>
    public void Watch(RefereedPlayer player) => player.Received = (_, e, at) =>
    {
        if (e.Sequence == 0) return;
        Interlocked.Exchange(ref latestEvent, at);
        long rejoined = Interlocked.Read(ref lastRejoin);
        if (rejoined != 0 && at > rejoined) Interlocked.CompareExchange(ref progressAfterRejoin, at, 0);
    };

    /// <summary>A seat's new connection has its room back: progress counts from now.</summary>
    public void Rejoined(int seat, RefereedPlayer player)
    {
        lock (Everyone)
        {
            Players[seat] = player;
            Everyone.Add(player);
            Interlocked.Exchange(ref lastRejoin, Stopwatch.GetTimestamp());
            Interlocked.Exchange(ref progressAfterRejoin, 0);
        }
    }

    /// <summary>When the process was killed, as a <see cref="Stopwatch"/> timestamp (0 before).</summary>
    public long KilledAt { get; set; }

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> steps = new();

    /// <summary>Notes a step of this table's recovery, at its time since the kill, for the report of a table that did not resume.</summary>
    public void Note(string step) =>
        steps.Enqueue($"+{(KilledAt == 0 ? 0 : Stopwatch.GetElapsedTime(KilledAt).TotalSeconds):0.00}s {step}");

    /// <summary>The table's recovery step by step, and where each seat stands now.</summary>
    public string Story()
    {
        var seats = Players.Select((p, s) => $"seat {s} ({p.Id}): {(p.Closed.IsCompleted ? "closed" : "open")}, sequence {p.Mirror?.LastApplied ?? 0}, match {p.MatchId ?? "none"}");
        return string.Join("; ", seats) + (steps.IsEmpty ? "" : " | " + string.Join(" | ", steps));
    }

    /// <summary>Match ids that ended more than once for one player, over all its connections.</summary>
    public int DuplicateEnds() => Everyone.GroupBy(p => p.Id)
        .Sum(seat => seat.SelectMany(p => p.EndedMatchIds).GroupBy(id => id).Count(g => g.Count() > 1));
}
