using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Server.Matches;

/// <summary>
/// The server's <see cref="IMatchLedger"/>. Rooms call it from their mailboxes, so it answers at once
/// and leaves the store's work to the thread pool: one match's steps run in the order they were
/// asked for, different matches side by side. Nothing it does throws into a room.
/// </summary>
public sealed class MatchLedger(MatchSettlement settlement, ILogger<MatchLedger> log) : IMatchLedger, IHostedService
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, Task> pending = new(StringComparer.Ordinal);
    // Each human seat's latest step, so a read of its balance can wait for what it was just paid.
    private readonly Dictionary<string, Task> pendingByPlayer = new(StringComparer.Ordinal);

    public void MatchStarted(StartedMatch match)
    {
        try
        {
            if (!CanSettle(match)) return;
            var copy = Snapshot(match);
            Enqueue(copy, "charging the stakes", () => settlement.StartAsync(copy));
        }
        catch (Exception e)
        {
            log.LogError("Match {MatchId} could not be settled at its start: {Type}: {Message}", match.MatchId, e.GetType().Name, e.Message);
        }
    }

    public IReadOnlyList<SeatPayout> MatchFinished(FinishedMatch match)
    {
        try
        {
            if (!CanSettle(match.Start)) return [];
            var copy = match with
            {
                Start = Snapshot(match.Start),
                FinishingOrder = [.. match.FinishingOrder],
                Replay = match.Replay with
                {
                    SeatIds = [.. match.Replay.SeatIds], SeatNames = [.. match.Replay.SeatNames],
                    FinishingOrder = [.. match.Replay.FinishingOrder], Events = [.. match.Replay.Events],
                },
            };
            var payouts = MatchPayouts.For(copy.Start, copy.FinishingOrder);
            Enqueue(copy.Start, "paying the prizes", () => settlement.FinishAsync(copy, payouts));
            return payouts;
        }
        catch (Exception e)
        {
            log.LogError("Match {MatchId} could not be settled at its end: {Type}: {Message}", match.Start.MatchId, e.GetType().Name, e.Message);
            return [];
        }
    }

    /// <summary>Completes when every step asked for so far has run (or failed and been logged).</summary>
    public Task WhenSettledAsync()
    {
        lock (gate) return Task.WhenAll([.. pending.Values]);
    }

    /// <summary>Completes when every step asked for so far for this match has run.</summary>
    public Task WhenSettledAsync(string matchId)
    {
        lock (gate) return pending.GetValueOrDefault(matchId) ?? Task.CompletedTask;
    }

    public Task WhenPlayerSettledAsync(string playerId)
    {
        lock (gate) return pendingByPlayer.GetValueOrDefault(playerId) ?? Task.CompletedTask;
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        try
        {
            await WhenSettledAsync().WaitAsync(cancellationToken);
        }
        catch (OperationCanceledException)
        {
            lock (gate) log.LogError("The server stopped with {Count} matches not settled: {MatchIds}", pending.Count, string.Join(", ", pending.Keys));
        }
    }

    // The stake comes from the room's match key, which its creator wrote: a negative one would pay every seat for playing.
    private bool CanSettle(StartedMatch match)
    {
        if (match.Stake >= 0) return true;
        log.LogError("Match {MatchId} has a negative stake ({Stake}); nothing is charged or paid for it", match.MatchId, match.Stake);
        return false;
    }

    // The work runs later on another thread, while the room may go on changing the lists it passed.
    private static StartedMatch Snapshot(StartedMatch match) => match with { Seats = [.. match.Seats] };

    private void Enqueue(StartedMatch match, string step, Func<Task> work)
    {
        string matchId = match.MatchId;
        lock (gate)
        {
            var previous = pending.GetValueOrDefault(matchId) ?? Task.CompletedTask;
            // Not run inline even when nothing waits: the caller is a room's mailbox.
            var next = previous.ContinueWith(_ => RunAsync(matchId, step, work), CancellationToken.None,
                TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default).Unwrap();
            pending[matchId] = next;
            next.ContinueWith(done => Forget(pending, matchId, done), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            foreach (var seat in match.Seats)
            {
                if (seat.IsBot) continue;
                var before = pendingByPlayer.GetValueOrDefault(seat.PlayerId);
                var player = before is null ? next : Task.WhenAll(before, next);
                pendingByPlayer[seat.PlayerId] = player;
                player.ContinueWith(done => Forget(pendingByPlayer, seat.PlayerId, done), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
        }
    }

    private async Task RunAsync(string matchId, string step, Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception e)
        {
            log.LogError("Settling match {MatchId} failed while {Step}: {Type}: {Message}", matchId, step, e.GetType().Name, e.Message);
        }
    }

    private void Forget(Dictionary<string, Task> steps, string key, Task done)
    {
        lock (gate)
            if (steps.TryGetValue(key, out var last) && last == done) steps.Remove(key);
    }
}
