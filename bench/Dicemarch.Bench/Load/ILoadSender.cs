namespace Dicemarch.Bench.Load;

/// <summary>An active client of a load run: raises timestamped events that its room relays back to every member.</summary>
public interface ILoadSender : IAsyncDisposable
{
    /// <summary>The server closed this client, or sending to it failed; it sends no more.</summary>
    bool Dropped { get; }

    /// <summary>
    /// Raises <paramref name="rate"/> events per second for <paramref name="duration"/>; returns early once dropped.
    /// Each event carries its due time, or with <paramref name="stampAtSend"/> the moment it is sent
    /// (the timer's own lateness is then no part of its latency).
    /// </summary>
    Task RaiseAtAsync(double rate, TimeSpan duration, bool stampAtSend = false);
}
