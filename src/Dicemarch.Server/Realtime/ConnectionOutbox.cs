using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// One connection's outgoing notices, written by its own pump one at a time. Rooms, the lobby and
/// chat only queue here and never wait, so a client that stops reading holds up nobody but itself.
/// The connection is closed once its backlog passes the limits while a write to it has been stuck
/// for a while (it stopped reading), or passes four times the limits whatever the cause; a client
/// that only lags behind a burst, or a pump the busy server has not run yet, is left alone.
/// </summary>
public sealed class ConnectionOutbox<TClient> : INoticeOutbox<TClient> where TClient : class
{
    private const int HardLimitFactor = 4;

    private readonly record struct Item(Func<TClient, Task> Send, int Size, TaskCompletionSource? Sent);

    private readonly Channel<Item> queue = Channel.CreateUnbounded<Item>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TClient client;
    private readonly HubCallerContext context;
    private readonly OutboxLimits limits;
    private readonly ILogger logger;
    private readonly TimeProvider time;
    private long writeStarted;
    private int messages;
    private long bytes;
    private int overflowed;
    private volatile bool closed;

    public ConnectionOutbox(TClient client, HubCallerContext context, OutboxLimits limits, TimeProvider time, ILogger logger)
    {
        this.client = client;
        this.context = context;
        this.limits = limits;
        this.time = time;
        this.logger = logger;
        _ = Task.Run(PumpAsync);
    }

    /// <summary>Notices queued and not yet being written.</summary>
    public int Backlog => Volatile.Read(ref messages);

    /// <summary>Queues a notice of about <paramref name="size"/> bytes; false when the connection is closed or was just closed for its backlog.</summary>
    public bool Post(Func<TClient, Task> send, int size) => Enqueue(new Item(send, Counted(size), null));

    /// <summary>
    /// Queues a notice and answers when it has been written (or dropped with the connection). Only
    /// the connection's own request may wait for it: the wait is then that client's alone.
    /// </summary>
    public Task PostAndWait(Func<TClient, Task> send, int size)
    {
        var sent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!Enqueue(new Item(send, Counted(size), sent))) sent.TrySetResult();
        return sent.Task;
    }

    /// <summary>
    /// Queues a notice that is worth nothing late (a video frame): skipped, and the connection kept,
    /// while the backlog is above half the limits.
    /// </summary>
    public bool TryPostDroppable(Func<TClient, Task> send, int size)
    {
        size = Counted(size);
        if (Volatile.Read(ref messages) >= limits.MaxMessages / 2 || Interlocked.Read(ref bytes) + size > limits.MaxBytes / 2) return false;
        return Enqueue(new Item(send, size, null));
    }

    /// <summary>
    /// Closes the connection when its backlog is past the limits behind a write that has hung too
    /// long, even if nothing more is queued for it; called now and then for every connection.
    /// </summary>
    public void CloseIfStalled()
    {
        if (Volatile.Read(ref overflowed) != 0) return;
        int backlog = Volatile.Read(ref messages);
        long backlogBytes = Interlocked.Read(ref bytes);
        if ((backlog >= limits.MaxMessages || backlogBytes > limits.MaxBytes) && WriteStalled()) Overflow(backlog, backlogBytes);
    }

    /// <summary>The connection has gone: what is queued is dropped.</summary>
    public void Complete()
    {
        closed = true;
        queue.Writer.TryComplete();
    }

    private bool Enqueue(Item item)
    {
        if (Volatile.Read(ref overflowed) != 0) return false;
        int before = Interlocked.Increment(ref messages) - 1;
        long bytesBefore = Interlocked.Add(ref bytes, item.Size) - item.Size;
        // One large notice on an empty queue (a whole room list) is always fine.
        bool overLimits = before > 0 && (before >= limits.MaxMessages || bytesBefore + item.Size > limits.MaxBytes);
        bool overHardLimits = before >= limits.MaxMessages * HardLimitFactor || bytesBefore + item.Size > limits.MaxBytes * HardLimitFactor;
        if (overLimits && (overHardLimits || WriteStalled()))
        {
            Uncount(item);
            item.Sent?.TrySetResult();
            Overflow(before, bytesBefore);
            return false;
        }
        if (queue.Writer.TryWrite(item)) return true;
        Uncount(item);
        item.Sent?.TrySetResult();
        return false;
    }

    // One notice counts a quarter of the byte limit at most: a whole room list may be larger than
    // the limit, and one must not close an honest connection by itself.
    private int Counted(int size) => (int)Math.Min(Math.Max(0, size), limits.MaxBytes / 4);

    private bool WriteStalled()
    {
        long started = Interlocked.Read(ref writeStarted);
        return started != 0 && time.GetElapsedTime(started) >= limits.StalledWrite;
    }

    private void Overflow(int backlog, long backlogBytes)
    {
        if (Interlocked.Exchange(ref overflowed, 1) != 0) return;
        logger.LogWarning("Closing connection {ConnectionId} of {PlayerId}: it stopped reading or fell too far behind ({Messages} notices, about {Bytes} bytes waiting)",
            context.ConnectionId, context.UserIdentifier, backlog, backlogBytes);
        queue.Writer.TryComplete();
        context.Abort();
    }

    private async Task PumpAsync()
    {
        await foreach (var item in queue.Reader.ReadAllAsync())
        {
            // The notice being written is no longer backlog: only what waits behind it is.
            Uncount(item);
            try
            {
                if (!closed && Volatile.Read(ref overflowed) == 0)
                {
                    Interlocked.Exchange(ref writeStarted, Math.Max(1, time.GetTimestamp()));
                    await item.Send(client);
                }
            }
            catch (Exception e)
            {
                // The connection closing under a write is expected; it must not stop the pump.
                logger.LogDebug(e, "A notice to {ConnectionId} was not written", context.ConnectionId);
            }
            finally
            {
                Interlocked.Exchange(ref writeStarted, 0);
                item.Sent?.TrySetResult();
            }
        }
    }

    private void Uncount(Item item)
    {
        Interlocked.Decrement(ref messages);
        Interlocked.Add(ref bytes, -item.Size);
    }
}
