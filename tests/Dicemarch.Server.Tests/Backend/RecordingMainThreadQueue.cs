using System.Threading.Channels;
using Dicemarch.Engine;

namespace Dicemarch.Server.Tests.Backend;

/// <summary>A main-thread queue the test drains by hand, so it can see that callbacks come only through it.</summary>
public sealed class RecordingMainThreadQueue : IMainThreadQueue
{
    private readonly Channel<Action> posted = Channel.CreateUnbounded<Action>();

    public void Post(Action action) => posted.Writer.TryWrite(action);

    /// <summary>Waits for the next posted action and runs it on the calling thread.</summary>
    public async Task RunNextAsync()
    {
        var action = await posted.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));
        action();
    }

    public bool IsEmpty => !posted.Reader.TryPeek(out _);
}
