using System.Diagnostics;
using Dicemarch.Bench.Load;

namespace Dicemarch.Bench.Presence;

/// <summary>
/// Rounds of one status change watched by many friends: each friend's delay from the change to its
/// notice, and the delay until the last of them knows. Beside them, the one-way relay of a private
/// message to one friend, the same path's unloaded baseline. Notices may come on any thread.
/// </summary>
public sealed class StatusRounds(int friends)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    // Paced under the chat hub's flood guard, one round at a time: unloaded.
    private static readonly TimeSpan Pace = TimeSpan.FromMilliseconds(20);

    private int expectedStatus = -1;
    private long startedAt;
    private int remaining;
    private TaskCompletionSource? allKnow;
    private TaskCompletionSource? messageArrived;

    public LatencyHistogram PerFriend { get; } = new();

    public LatencyHistogram AllKnow { get; } = new();

    public LatencyHistogram Relay { get; } = new();

    /// <summary>A friend's notice of the mover's status.</summary>
    public void StatusSeen(int status)
    {
        if (status != Volatile.Read(ref expectedStatus)) return;
        PerFriend.Record(Interlocked.Read(ref startedAt));
        if (Interlocked.Decrement(ref remaining) == 0) allKnow?.TrySetResult();
    }

    /// <summary>The measured friend's private message from the mover.</summary>
    public void MessageSeen()
    {
        Relay.Record(Interlocked.Read(ref startedAt));
        messageArrived?.TrySetResult();
    }

    /// <summary>Warm-up rounds first, forgotten; then the measured ones.</summary>
    public async Task RunAsync(Func<int, Task> setStatus, Func<string, Task> sendMessage, int rounds, int warmUp)
    {
        for (int round = 0; round < warmUp + rounds; round++)
        {
            if (round == warmUp)
            {
                PerFriend.Reset();
                AllKnow.Reset();
                Relay.Reset();
            }
            await Task.Delay(Pace);
            var done = allKnow = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Interlocked.Exchange(ref remaining, friends);
            // Statuses above the ones with a meaning; each round its own.
            Volatile.Write(ref expectedStatus, 100 + round);
            long start = Stopwatch.GetTimestamp();
            Interlocked.Exchange(ref startedAt, start);
            await setStatus(100 + round);
            await done.Task.WaitAsync(Patience);
            AllKnow.Record(start);

            await Task.Delay(Pace);
            var arrived = messageArrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Interlocked.Exchange(ref startedAt, Stopwatch.GetTimestamp());
            await sendMessage("ping");
            await arrived.Task.WaitAsync(Patience);
        }
    }

    public object Figures(string path) => new
    {
        path,
        friends,
        perFriendP50Ms = PerFriend.PercentileMilliseconds(50),
        perFriendP99Ms = PerFriend.PercentileMilliseconds(99),
        allKnowP50Ms = AllKnow.PercentileMilliseconds(50),
        allKnowP99Ms = AllKnow.PercentileMilliseconds(99),
        relayP50Ms = Relay.PercentileMilliseconds(50),
        allKnowP99OverRelayP50 = Math.Round(AllKnow.PercentileMilliseconds(99) / Math.Max(0.01, Relay.PercentileMilliseconds(50)), 2),
    };

    public string Summary(string path) =>
        $"{path,-34} all {friends} know: p50 {AllKnow.PercentileMilliseconds(50):F2} ms, p99 {AllKnow.PercentileMilliseconds(99):F2} ms; " +
        $"each friend p50 {PerFriend.PercentileMilliseconds(50):F2} ms, p99 {PerFriend.PercentileMilliseconds(99):F2} ms; " +
        $"private-message relay p50 {Relay.PercentileMilliseconds(50):F2} ms";
}
