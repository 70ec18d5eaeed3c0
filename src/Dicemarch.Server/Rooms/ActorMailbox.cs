using System.Threading.Channels;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// Runs the work posted to one owner strictly one item at a time, in posting order, so the owner's
/// state needs no lock.
/// </summary>
public sealed class ActorMailbox
{
    private readonly Channel<Func<Task>> inbox = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly string owner;
    private readonly ILogger logger;

    public ActorMailbox(string owner, ILogger logger)
    {
        this.owner = owner;
        this.logger = logger;
        _ = Task.Run(RunAsync);
    }

    /// <summary>Queues work; false once the mailbox is completed.</summary>
    public bool Post(Func<Task> work) => inbox.Writer.TryWrite(work);

    /// <summary>Queues work and answers its result, or <paramref name="ifClosed"/> once the mailbox is completed.</summary>
    public Task<T> Ask<T>(Func<Task<T>> work, T ifClosed)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        bool posted = Post(async () =>
        {
            try { answer.TrySetResult(await work()); }
            catch (Exception e) { answer.TrySetException(e); throw; }
        });
        if (!posted) answer.TrySetResult(ifClosed);
        return answer.Task;
    }

    /// <summary>Accepts no more work; what is queued still runs.</summary>
    public void Complete() => inbox.Writer.TryComplete();

    private async Task RunAsync()
    {
        await foreach (var work in inbox.Reader.ReadAllAsync())
        {
            try
            {
                await work();
            }
            catch (Exception e)
            {
                // One failed step must not stop the owner: log it and go on with the next.
                logger.LogError(e, "Step of {Owner} failed", owner);
            }
        }
    }
}
