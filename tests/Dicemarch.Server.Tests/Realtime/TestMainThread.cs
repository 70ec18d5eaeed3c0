using System.Threading.Channels;
using Dicemarch.Engine;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>
/// Stands in for a device's main thread: posted work runs only inside <see cref="Until"/>, one item at
/// a time, the way the engine drains its queue once per frame.
/// </summary>
public sealed class TestMainThread : IMainThreadQueue
{
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);
    private readonly Channel<Action> work = Channel.CreateUnbounded<Action>();

    public void Post(Action action) => work.Writer.TryWrite(action);

    /// <summary>Runs posted work until <paramref name="condition"/> holds; fails after a timeout.</summary>
    public async Task Until(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        using var expiry = new CancellationTokenSource(timeout ?? DefaultTimeout);
        while (!condition())
        {
            Action next;
            try
            {
                next = await work.Reader.ReadAsync(expiry.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException("Timed out waiting for " + what);
            }
            next();
        }
    }
}
