using System.Diagnostics;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// Writes the rooms' checkpoints. Rooms call it from their mailboxes, so it answers at once and
/// leaves the store's work to the thread pool. One room's writes run one at a time in the order
/// asked; a checkpoint superseded before its turn is skipped, so the latest always wins and a slow
/// store costs writes, never memory or order. A failed write is tried again a few times unless a
/// newer one replaced it, then logged; the match plays on meanwhile.
/// </summary>
public sealed class RoomCheckpointSaver(IRoomCheckpoints store, CheckpointSeedSeal seal, ILogger<RoomCheckpointSaver> log, TimeProvider time) : IHostedService
{
    private sealed class Slot
    {
        public RoomCheckpoint? Next;
        public bool DeleteNext;
        public required Task Running;
    }

    private readonly Lock gate = new();
    private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    private bool stopped;
    private long saved;
    private long savedBytes;
    private long savingTicks;

    public CheckpointSeedSeal Seal => seal;

    /// <summary>Checkpoints written, their bytes of JSON, and the time spent writing them (serialising and storing).</summary>
    public (long Count, long Bytes, TimeSpan Time) Written => (Interlocked.Read(ref saved), Interlocked.Read(ref savedBytes),
        TimeSpan.FromTicks(Interlocked.Read(ref savingTicks)));

    public void Save(RoomCheckpoint checkpoint) => Enqueue(checkpoint.Name, slot => (slot.Next, slot.DeleteNext) = (checkpoint, false));

    public void Delete(string name) => Enqueue(name, slot => (slot.Next, slot.DeleteNext) = (null, true));

    /// <summary>Completes when every write asked for so far has run (or failed and been logged).</summary>
    public Task WhenWrittenAsync()
    {
        lock (gate) return Task.WhenAll(slots.Values.Select(s => s.Running).ToArray());
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        lock (gate) stopped = true;
        try
        {
            await WhenWrittenAsync().WaitAsync(cancellationToken);
        }
        catch (OperationCanceledException)
        {
            lock (gate) log.LogError("The server stopped with the checkpoints of {Rooms} unwritten", string.Join(", ", slots.Keys));
        }
    }

    private void Enqueue(string name, Action<Slot> ask)
    {
        lock (gate)
        {
            // The server has stopped: its last checkpoints are what the next start finds.
            if (stopped) return;
            if (slots.TryGetValue(name, out var slot))
            {
                ask(slot);
                return;
            }
            slot = new Slot { Running = Task.CompletedTask };
            ask(slot);
            slots[name] = slot;
            // Not run inline: the caller is a room's mailbox.
            slot.Running = Task.Run(() => DrainAsync(name, slot));
        }
    }

    private async Task DrainAsync(string name, Slot slot)
    {
        while (true)
        {
            RoomCheckpoint? next;
            bool delete;
            lock (gate)
            {
                (next, delete) = (slot.Next, slot.DeleteNext);
                (slot.Next, slot.DeleteNext) = (null, false);
                if (next is null && !delete)
                {
                    slots.Remove(name);
                    return;
                }
            }
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    if (next is not null) await WriteAsync(next);
                    else await store.DeleteAsync(name);
                    break;
                }
                catch (Exception e)
                {
                    // A store short of connections for a moment must not leave the match without its latest
                    // checkpoint (or with none at all): the write is tried again unless a newer one replaced it.
                    bool superseded, again;
                    lock (gate)
                    {
                        superseded = slot.Next is not null || slot.DeleteNext;
                        again = !stopped && !superseded && attempt < MaxAttempts;
                    }
                    log.Log(again || superseded ? LogLevel.Warning : LogLevel.Error, "The checkpoint of room {Room} was not {Step}{Again}: {Type}: {Message}",
                        name, delete ? "deleted" : "saved", again ? ", trying again" : superseded ? ", a newer one goes next" : "", e.GetType().Name, e.Message);
                    if (!again) break;
                }
                await Task.Delay(RetryDelay * Math.Min(attempt, 8), time);
            }
        }
    }

    /// <summary>Tries of one write against a failing store (about fifteen seconds of it) before it is given up.</summary>
    public const int MaxAttempts = 12;
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(250);

    private async Task WriteAsync(RoomCheckpoint checkpoint)
    {
        long start = Stopwatch.GetTimestamp();
        string json = checkpoint.ToJson();
        await store.SaveAsync(checkpoint.Name, json, checkpoint.HeldSeats);
        Interlocked.Increment(ref saved);
        Interlocked.Add(ref savedBytes, System.Text.Encoding.UTF8.GetByteCount(json));
        Interlocked.Add(ref savingTicks, Stopwatch.GetElapsedTime(start).Ticks);
    }
}
