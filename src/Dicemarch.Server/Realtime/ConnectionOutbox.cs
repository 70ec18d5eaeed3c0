using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// One connection's outgoing notices, written one at a time in the order they were queued. Rooms,
/// the lobby and chat only queue here and never wait, so a client that stops reading holds up
/// nobody but itself. The connection is closed once its backlog passes the limits while a write to
/// it has been stuck for a while (it stopped reading), or passes four times the limits whatever the
/// cause; a client that only lags behind a burst, or a pump the busy server has not run yet, is left alone.
/// </summary>
/// <remarks>
/// On a real hub connection a notice is recorded once into its hub calls, serialised once per
/// protocol for all its recipients, and written straight to the connection by whoever posts it while
/// nothing is waiting (a write that cannot finish at once goes on without the poster). An idle
/// connection holds no queue, task or timer here.
/// </remarks>
public sealed class ConnectionOutbox<TClient> : INoticeOutbox<TClient> where TClient : class
{
    private const int HardLimitFactor = 4;

    /// <summary>A notice: the calls to write to the connection, or else the delegate to play against the client.</summary>
    private readonly record struct Item(HubNotice? Notice, Func<TClient, Task>? Send, int Size, TaskCompletionSource? Sent);

    private readonly Lock gate = new();
    private readonly TClient client;
    private readonly HubConnectionContext? connection;
    private readonly HubCallerContext context;
    private readonly OutboxLimits limits;
    private readonly ILogger logger;
    private readonly TimeProvider time;
    // Guarded by gate: notices behind the one being written, and whether one is.
    private Queue<Item>? waiting;
    private bool writing;
    private long writeStarted;
    private int messages;
    private long bytes;
    private int overflowed;
    private volatile bool closed;

    public ConnectionOutbox(TClient client, HubCallerContext context, OutboxLimits limits, TimeProvider time, ILogger logger)
        : this(client, null, context, limits, time, logger)
    {
    }

    /// <param name="connection">The hub connection itself, when there is one: notices are then written to it as serialised calls.</param>
    public ConnectionOutbox(TClient client, HubConnectionContext? connection, HubCallerContext context, OutboxLimits limits, TimeProvider time, ILogger logger)
    {
        this.client = client;
        this.connection = connection;
        this.context = context;
        this.limits = limits;
        this.time = time;
        this.logger = logger;
    }

    /// <summary>Notices queued and not yet being written.</summary>
    public int Backlog => Volatile.Read(ref messages);

    /// <summary>Queues a notice of about <paramref name="size"/> bytes; false when the connection is closed or was just closed for its backlog.</summary>
    public bool Post(Func<TClient, Task> send, int size) => Enqueue(Prepare(send, Counted(size), null));

    /// <summary>Queues a notice that goes to many connections; it is recorded and serialised once for all of them.</summary>
    public bool Post(SharedNotice<TClient> notice)
    {
        int size = Counted(notice.Size);
        return Enqueue(connection is not null && notice.TryGetRecorded(out var calls)
            ? new Item(calls, null, size, null)
            : new Item(null, notice.Send, size, null));
    }

    /// <summary>
    /// Queues a notice and answers when it has been written (or dropped with the connection). Only
    /// the connection's own request may wait for it: the wait is then that client's alone.
    /// </summary>
    public Task PostAndWait(Func<TClient, Task> send, int size)
    {
        var sent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!Enqueue(Prepare(send, Counted(size), sent))) sent.TrySetResult();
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
        return Enqueue(Prepare(send, size, null));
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
        lock (gate) closed = true;
    }

    private Item Prepare(Func<TClient, Task> send, int size, TaskCompletionSource? sent) =>
        connection is not null && HubNoticeRecorder<TClient>.TryRecord(send, size, out var notice)
            ? new Item(notice, null, size, sent)
            : new Item(null, send, size, sent);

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
        lock (gate)
        {
            if (closed || Volatile.Read(ref overflowed) != 0)
            {
                Uncount(item);
                item.Sent?.TrySetResult();
                return false;
            }
            if (writing)
            {
                (waiting ??= new Queue<Item>()).Enqueue(item);
                return true;
            }
            writing = true;
        }
        Begin(item);
        return true;
    }

    /// <summary>Writes the first notice of an empty outbox, then whatever queued behind it.</summary>
    private void Begin(Item item)
    {
        // A client of our own may do anything in a write: it is never played on the poster's thread.
        if (connection is null)
        {
            _ = Task.Run(() => PumpAsync(item, Start(item)));
            return;
        }
        var pending = Start(item);
        if (!pending.IsCompleted)
        {
            _ = PumpAsync(item, pending);
            return;
        }
        End(item, pending);
        if (TakeNext(out var next)) _ = Task.Run(() => PumpAsync(next, Start(next)));
    }

    private async Task PumpAsync(Item item, ValueTask pending)
    {
        while (true)
        {
            try
            {
                await pending;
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
            if (!TakeNext(out item)) return;
            pending = Start(item);
        }
    }

    private ValueTask Start(Item item)
    {
        // The notice being written is no longer backlog: only what waits behind it is.
        Uncount(item);
        if (closed || Volatile.Read(ref overflowed) != 0) return ValueTask.CompletedTask;
        Interlocked.Exchange(ref writeStarted, Math.Max(1, time.GetTimestamp()));
        try
        {
            return item.Notice is { } notice ? notice.WriteTo(connection!) : new ValueTask(item.Send!(client));
        }
        catch (Exception e)
        {
            return ValueTask.FromException(e);
        }
    }

    private void End(Item item, ValueTask written)
    {
        try
        {
            written.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            logger.LogDebug(e, "A notice to {ConnectionId} was not written", context.ConnectionId);
        }
        Interlocked.Exchange(ref writeStarted, 0);
        item.Sent?.TrySetResult();
    }

    private bool TakeNext(out Item next)
    {
        lock (gate)
        {
            if (waiting is { Count: > 0 } queue)
            {
                next = queue.Dequeue();
                return true;
            }
            // An outbox that has caught up holds nothing: most connections are idle most of the time.
            waiting = null;
            writing = false;
            next = default;
            return false;
        }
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
        context.Abort();
    }

    private void Uncount(Item item)
    {
        Interlocked.Decrement(ref messages);
        Interlocked.Add(ref bytes, -item.Size);
    }
}
