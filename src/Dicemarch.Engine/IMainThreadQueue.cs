namespace Dicemarch.Engine;

/// <summary>
/// Work posted from any thread to run on a device's main thread, drained once per frame before
/// components update. Network clients deliver every callback through it.
/// </summary>
public interface IMainThreadQueue
{
    /// <summary>Queues <paramref name="action"/>; safe to call from any thread.</summary>
    void Post(Action action);
}
