using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// What a room grain sends to the members it has on one other silo. A notice posted to several of
/// them in a row (the room's one delegate for all) is recorded once and crosses once with their
/// connection ids; batches leave in order, one at a time, gathered while the previous one travels,
/// so each member's notices keep their order and posting never waits.
/// </summary>
public sealed class SiloForwarder(IRoomGateway gateway, int maxBacklog, ILogger logger)
{
    private const int BatchSize = 64;

    private sealed class Entry(RoomNotice? notice, Func<IRoomHubClient, Task>? send, TaskCompletionSource? flushed)
    {
        public RoomNotice? Notice { get; } = notice;
        public Func<IRoomHubClient, Task>? Send { get; } = send;
        public TaskCompletionSource? Flushed { get; } = flushed;
        public List<string> ConnectionIds { get; } = [];
    }

    private readonly Lock gate = new();
    private readonly Queue<Entry> queue = new();
    private readonly HashSet<string> connections = new(StringComparer.Ordinal);
    private Entry? last;
    private int backlog;
    private bool pumping;
    private volatile bool dead;

    /// <summary>Queues the notice for the connection; false once this silo cannot be reached or fell too far behind.</summary>
    public bool Post(string connectionId, Func<IRoomHubClient, Task> send, int size)
    {
        if (dead) return false;
        lock (gate)
        {
            connections.Add(connectionId);
            if (last is { } open && open.Send == send)
            {
                open.ConnectionIds.Add(connectionId);
                return true;
            }
        }
        var recorder = new NoticeRecorder(size);
        send(recorder);
        if (recorder.Notice is not { } notice) return true;
        bool start;
        lock (gate)
        {
            if (++backlog > maxBacklog)
            {
                GiveUp($"{maxBacklog} notices wait for its silo");
                return false;
            }
            var entry = new Entry(notice, send, null);
            entry.ConnectionIds.Add(connectionId);
            queue.Enqueue(entry);
            last = entry;
            start = !pumping;
            pumping = true;
        }
        if (start) _ = Task.Run(PumpAsync);
        return true;
    }

    /// <summary>Answers once every notice posted before has reached the silo (or could not).</summary>
    public Task FlushAsync()
    {
        if (dead) return Task.CompletedTask;
        var flushed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        bool start;
        lock (gate)
        {
            queue.Enqueue(new Entry(null, null, flushed));
            last = null;
            start = !pumping;
            pumping = true;
        }
        if (start) _ = Task.Run(PumpAsync);
        return flushed.Task;
    }

    private async Task PumpAsync()
    {
        var batch = new List<RoomDelivery>(BatchSize);
        var flushes = new List<TaskCompletionSource>();
        while (true)
        {
            lock (gate)
            {
                while (batch.Count < BatchSize && queue.TryDequeue(out var entry))
                {
                    // A flush answers for what came before it: that goes first.
                    if (entry.Flushed is { } flushed)
                    {
                        flushes.Add(flushed);
                        break;
                    }
                    batch.Add(new RoomDelivery { Notice = entry.Notice!, ConnectionIds = [.. entry.ConnectionIds] });
                }
                // A notice taken for sending takes no more receivers.
                last = null;
                if (batch.Count == 0 && flushes.Count == 0)
                {
                    pumping = false;
                    return;
                }
            }
            if (batch.Count > 0 && !dead)
            {
                try
                {
                    await gateway.DeliverMany([.. batch]);
                }
                catch (Exception e)
                {
                    GiveUp(e.Message);
                }
            }
            lock (gate) backlog -= batch.Count;
            batch.Clear();
            foreach (var flushed in flushes) flushed.TrySetResult();
            flushes.Clear();
        }
    }

    private void GiveUp(string reason)
    {
        string[] closing;
        lock (gate)
        {
            if (dead) return;
            dead = true;
            closing = [.. connections];
        }
        logger.LogWarning("Notices to {Count} connections on another silo stop: {Reason}", closing.Length, reason);
        foreach (string connectionId in closing)
        {
            try { _ = gateway.Close(connectionId); }
            catch (Exception e) { logger.LogDebug(e, "Closing {ConnectionId} on its silo failed", connectionId); }
        }
    }
}
