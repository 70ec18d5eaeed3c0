using Dicemarch.Bench.Load;

namespace Dicemarch.Bench.Attacks;

/// <summary>What the honest players saw during one phase of the attacks run.</summary>
public sealed class PhaseMeter
{
    private readonly Lock gate = new();
    private readonly List<double> lobbyJoins = [], statusChanges = [];
    private long eventsSent;
    private int lobbyUnanswered, statusUnanswered, reconnects;

    public LatencyHistogram RoomEvents { get; } = new();

    public long EventsSent => Interlocked.Read(ref eventsSent);

    public void EventSent() => Interlocked.Increment(ref eventsSent);

    public void Reconnected() => Interlocked.Increment(ref reconnects);

    /// <summary>Milliseconds to the answer, or null when none came in time.</summary>
    public void LobbyJoin(double? ms) => Record(lobbyJoins, ref lobbyUnanswered, ms);

    public void StatusChange(double? ms) => Record(statusChanges, ref statusUnanswered, ms);

    /// <summary>How long the lobby join and the status change then in flight had waited when the phase ended (0: none was).</summary>
    public (double LobbyJoin, double StatusChange) WaitingAtEndMs { get; set; }

    public object ToJson()
    {
        lock (gate)
        {
            return new
            {
                roomEventsSent = EventsSent,
                roomEventsDelivered = RoomEvents.Count,
                roomEventP50Ms = RoomEvents.PercentileMilliseconds(50),
                roomEventP99Ms = RoomEvents.PercentileMilliseconds(99),
                roomEventMaxMs = RoomEvents.MaxMilliseconds,
                lobbyJoins = lobbyJoins.Count,
                lobbyJoinP99Ms = Percentile(lobbyJoins, 99),
                lobbyJoinsUnanswered = lobbyUnanswered,
                lobbyJoinWaitingAtEndMs = Math.Round(WaitingAtEndMs.LobbyJoin),
                statusChanges = statusChanges.Count,
                statusChangeP99Ms = Percentile(statusChanges, 99),
                statusChangesUnanswered = statusUnanswered,
                statusChangeWaitingAtEndMs = Math.Round(WaitingAtEndMs.StatusChange),
                honestReconnects = reconnects,
            };
        }
    }

    public string Summary()
    {
        lock (gate)
            return $"room event p99 {RoomEvents.PercentileMilliseconds(99):0.00} ms ({RoomEvents.Count}/{EventsSent} delivered), " +
                $"lobby join p99 {Percentile(lobbyJoins, 99):0.0} ms ({lobbyJoins.Count} answered, {lobbyUnanswered} not in 8 s, {WaitingAtEndMs.LobbyJoin:0} ms waiting at the end), " +
                $"status p99 {Percentile(statusChanges, 99):0.0} ms ({statusChanges.Count} answered, {statusUnanswered} not in 8 s, {WaitingAtEndMs.StatusChange:0} ms waiting at the end), {reconnects} honest reconnects";
    }

    private void Record(List<double> answered, ref int unanswered, double? ms)
    {
        lock (gate)
        {
            if (ms is { } value) answered.Add(value);
            else unanswered++;
        }
    }

    private static double Percentile(List<double> values, double percentile)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        return Math.Round(sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * percentile / 100) - 1, 0, sorted.Length - 1)], 2);
    }
}
