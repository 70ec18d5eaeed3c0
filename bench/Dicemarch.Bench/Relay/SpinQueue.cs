using System.Collections.Concurrent;
using Dicemarch.Engine;

namespace Dicemarch.Bench.Relay;

/// <summary>A main-thread queue drained by the benchmark's own loop as fast as it can, so the figure is the relay and not a frame's wait.</summary>
public sealed class SpinQueue : IMainThreadQueue
{
    private readonly ConcurrentQueue<Action> actions = new();

    public void Post(Action action) => actions.Enqueue(action);

    /// <summary>Runs posted work until <paramref name="done"/> holds or the time is up; false on time-out.</summary>
    public bool RunUntil(Func<bool> done, TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            if (actions.TryDequeue(out var action)) action();
            else Thread.SpinWait(20);
        }
        return true;
    }
}
