using System.Threading.Channels;
using MimeKit;

namespace Dicemarch.Server.Backend;

/// <summary>
/// Makes and delivers mail in the background. A job decides there whether there is a mail at all,
/// so a request that queues one answers in the same time whatever the job finds (the recovery
/// request must not tell whether an address has an account).
/// </summary>
public sealed class MailOutbox(IMailTransport transport, ILogger<MailOutbox> log) : BackgroundService
{
    private const int Capacity = 1000;
    private readonly Channel<Func<Task<MimeMessage?>>> queue = Channel.CreateBounded<Func<Task<MimeMessage?>>>(Capacity);
    private readonly Lock gate = new();
    private int pending;
    private TaskCompletionSource idle = Completed();

    /// <summary>Queues a job that makes a message, or null for none; false when the queue is full and it was dropped.</summary>
    public bool Enqueue(Func<Task<MimeMessage?>> job)
    {
        lock (gate)
        {
            if (!queue.Writer.TryWrite(job))
            {
                log.LogWarning("The mail queue is full; a message was dropped.");
                return false;
            }
            if (pending++ == 0) idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return true;
        }
    }

    /// <summary>Completes once every job queued so far was done: its mail delivered, or failed.</summary>
    public Task FlushAsync()
    {
        lock (gate) return idle.Task;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Reads until the writer is completed at stop, so queued mail is still delivered then.
        await foreach (var job in queue.Reader.ReadAllAsync(CancellationToken.None))
        {
            try
            {
                if (await job() is { } message) await transport.DeliverAsync(message, CancellationToken.None);
            }
            catch (Exception e)
            {
                // The message text holds the reset link: log the failure, never the message.
                log.LogError("Mail failed: {Type}: {Message}", e.GetType().Name, e.Message);
            }
            finally
            {
                lock (gate)
                {
                    if (--pending == 0) idle.TrySetResult();
                }
            }
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        queue.Writer.TryComplete();
        if (ExecuteTask is { } running)
            await running.WaitAsync(cancellationToken).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        await base.StopAsync(cancellationToken);
    }

    private static TaskCompletionSource Completed()
    {
        var done = new TaskCompletionSource();
        done.SetResult();
        return done;
    }
}
