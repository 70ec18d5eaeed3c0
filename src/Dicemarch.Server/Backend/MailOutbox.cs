using System.Threading.Channels;
using MimeKit;

namespace Dicemarch.Server.Backend;

/// <summary>
/// Delivers mail in the background, so a request that sends mail answers as fast as one that does
/// not (the recovery request must not tell whether an address has an account).
/// </summary>
public sealed class MailOutbox(IMailTransport transport, ILogger<MailOutbox> log) : BackgroundService
{
    private const int Capacity = 1000;
    private readonly Channel<MimeMessage> queue = Channel.CreateBounded<MimeMessage>(Capacity);
    private readonly Lock gate = new();
    private int pending;
    private TaskCompletionSource idle = Completed();

    /// <summary>Queues a message; false when the queue is full and it was dropped.</summary>
    public bool Enqueue(MimeMessage message)
    {
        lock (gate)
        {
            if (!queue.Writer.TryWrite(message))
            {
                log.LogWarning("The mail queue is full; a message was dropped.");
                return false;
            }
            if (pending++ == 0) idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return true;
        }
    }

    /// <summary>Completes once every message queued so far was delivered or failed.</summary>
    public Task FlushAsync()
    {
        lock (gate) return idle.Task;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Reads until the writer is completed at stop, so queued mail is still delivered then.
        await foreach (var message in queue.Reader.ReadAllAsync(CancellationToken.None))
        {
            try
            {
                await transport.DeliverAsync(message, CancellationToken.None);
            }
            catch (Exception e)
            {
                // The message text holds the reset link: log the failure, never the message.
                log.LogError("Mail delivery failed: {Type}: {Message}", e.GetType().Name, e.Message);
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
