namespace Dicemarch.Server.Realtime;

/// <summary>
/// One notice for many connections (a channel message, a status to every watcher): recorded into
/// its hub calls the first time an outbox over a real connection needs them, and serialised once
/// per protocol, however many outboxes it is posted to and on whichever threads.
/// </summary>
public sealed class SharedNotice<TClient>(Func<TClient, Task> send, int size) where TClient : class
{
    private static readonly object NotRecordable = new();

    // Null until first asked; then the recorded notice, or NotRecordable.
    private object? recorded;

    /// <summary>The notice played against a client of our own, where there is no connection to write to.</summary>
    public Func<TClient, Task> Send { get; } = send;

    /// <summary>About how many bytes the notice takes on the wire.</summary>
    public int Size { get; } = size;

    /// <summary>The hub calls the notice makes, or false when it cannot be recorded and must be played.</summary>
    public bool TryGetRecorded(out HubNotice notice)
    {
        object? known = Volatile.Read(ref recorded);
        if (known is null)
        {
            known = HubNoticeRecorder<TClient>.TryRecordNew(Send, out var fresh) ? fresh : NotRecordable;
            // Two threads may record at once: the first one kept is what every outbox writes.
            known = Interlocked.CompareExchange(ref recorded, known, null) ?? known;
        }
        notice = known as HubNotice ?? HubNotice.Nothing;
        return known is HubNotice;
    }
}
