using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Backend;

/// <summary>A fake clock that also tells when the server starts waiting on it, so a test can see a wait begin before it moves the time.</summary>
public sealed class TestClock(DateTimeOffset start) : FakeTimeProvider(start)
{
    private readonly List<TimeSpan> waits = [];
    private readonly List<(TimeSpan Due, int Count, TaskCompletionSource Seen)> watchers = [];

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = base.CreateTimer(callback, state, dueTime, period);
        lock (waits)
        {
            waits.Add(dueTime);
            foreach (var watcher in watchers.Where(w => Count(w.Due) >= w.Count).ToList())
            {
                watchers.Remove(watcher);
                watcher.Seen.TrySetResult();
            }
        }
        return timer;
    }

    /// <summary>Completes once <paramref name="count"/> waits of exactly <paramref name="due"/> were started in all.</summary>
    public Task WaitStartedAsync(TimeSpan due, int count = 1)
    {
        lock (waits)
        {
            if (Count(due) >= count) return Task.CompletedTask;
            var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            watchers.Add((due, count, seen));
            return seen.Task.WaitAsync(TimeSpan.FromSeconds(60));
        }
    }

    private int Count(TimeSpan due) => waits.Count(w => w == due);
}
