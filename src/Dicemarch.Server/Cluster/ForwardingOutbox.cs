using System.Collections.Concurrent;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// The outbox a room grain posts to for a member whose connection lives on another silo. Notices
/// leave for that silo's gateway in order, one batch at a time, gathered while the previous batch
/// travels; posting never waits. The connection's own outbox there keeps the slow-reader rules, so
/// this one only bounds what piles up while the other silo does not answer.
/// </summary>
public sealed class ForwardingOutbox(RoomMemberRef member, int maxBacklog, ILogger logger) : INoticeOutbox<IRoomHubClient>
{
    private const int BatchSize = 64;

    private readonly ConcurrentQueue<(RoomNotice? Notice, TaskCompletionSource? Flushed)> queue = new();
    private int backlog;
    private int pumping;
    private volatile bool dead;

    public RoomMemberRef Member { get; } = member;

    public bool Post(Func<IRoomHubClient, Task> send, int size)
    {
        if (dead) return false;
        var recorder = new NoticeRecorder(size);
        send(recorder);
        if (recorder.Notice is not { } notice) return true;
        if (Interlocked.Increment(ref backlog) > maxBacklog)
        {
            GiveUp($"{maxBacklog} notices wait for its silo");
            return false;
        }
        queue.Enqueue((notice, null));
        Pump();
        return true;
    }

    /// <summary>Answers once every notice posted before has reached the gateway (or could not).</summary>
    public Task FlushAsync()
    {
        var flushed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (dead) return Task.CompletedTask;
        queue.Enqueue((null, flushed));
        Pump();
        return flushed.Task;
    }

    private void Pump()
    {
        if (Interlocked.CompareExchange(ref pumping, 1, 0) == 0) _ = Task.Run(PumpAsync);
    }

    private async Task PumpAsync()
    {
        var batch = new List<RoomNotice>(BatchSize);
        var flushes = new List<TaskCompletionSource>();
        while (true)
        {
            while (batch.Count < BatchSize && queue.TryDequeue(out var item))
            {
                if (item.Notice is { } notice) batch.Add(notice);
                else flushes.Add(item.Flushed!);
                // A flush answers for what came before it: send that first.
                if (item.Flushed is not null) break;
            }
            if (batch.Count > 0 && !dead)
            {
                try
                {
                    await Member.Gateway.Deliver(Member.ConnectionId, [.. batch]);
                }
                catch (Exception e)
                {
                    GiveUp(e.Message);
                }
            }
            Interlocked.Add(ref backlog, -batch.Count);
            batch.Clear();
            foreach (var flushed in flushes) flushed.TrySetResult();
            flushes.Clear();
            if (!queue.IsEmpty) continue;
            Volatile.Write(ref pumping, 0);
            // A post that came after the check and saw the pump still running is not left behind.
            if (queue.IsEmpty || Interlocked.CompareExchange(ref pumping, 1, 0) != 0) return;
        }
    }

    private void GiveUp(string reason)
    {
        if (dead) return;
        dead = true;
        logger.LogWarning("Notices to connection {ConnectionId} of {PlayerId} on silo {Silo} stop: {Reason}", Member.ConnectionId, Member.PlayerId, Member.Silo, reason);
        try { _ = Member.Gateway.Close(Member.ConnectionId); }
        catch (Exception e) { logger.LogDebug(e, "Closing {ConnectionId} on its silo failed", Member.ConnectionId); }
    }
}
