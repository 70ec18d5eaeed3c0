using Dicemarch.Game.platform;

namespace Dicemarch.Game.match;

/// <summary>
/// The referee's sequenced events of a match, handed out strictly in sequence order: an event waits
/// for every one before it, and one at or below the last handed out (a duplicate, a replay) is
/// dropped. Notices without a number (a member left, the match ended) are handed out once every event
/// received before them has been.
/// </summary>
public sealed class MatchStream
{
    /// <summary>Events held for a gap before them; beyond this the stream is not the referee's and more are dropped.</summary>
    public const int MaxWaiting = 4096;

    // Looked up by number only, never walked in order: a plain dictionary reuses its entries, where a
    // sorted one allocated a node for every event.
    private readonly Dictionary<long, RoomEvent> waiting = [];
    private readonly Queue<(long After, Action Apply)> notices = new();

    /// <summary>The sequence number of the last event handed out; 0 before the first.</summary>
    public long LastApplied { get; private set; }

    /// <summary>The highest sequence number received so far.</summary>
    public long HighestReceived { get; private set; }

    public int Waiting => waiting.Count;

    /// <summary>Takes an event in; false when it is dropped (no number, already handed out, a duplicate, or too far ahead).</summary>
    public bool Offer(RoomEvent e)
    {
        if (e.Sequence <= LastApplied || waiting.ContainsKey(e.Sequence) || waiting.Count >= MaxWaiting) return false;
        waiting[e.Sequence] = e;
        HighestReceived = Math.Max(HighestReceived, e.Sequence);
        return true;
    }

    /// <summary>Queues a notice behind every event received so far.</summary>
    public void After(Action notice) => notices.Enqueue((HighestReceived, notice));

    /// <summary>The next thing to apply, if it is due: a notice whose events are all out, else the next event in sequence.</summary>
    public bool TryNext(out RoomEvent? e, out Action? notice)
    {
        e = null;
        notice = null;
        if (notices.TryPeek(out var first) && first.After <= LastApplied)
        {
            notice = notices.Dequeue().Apply;
            return true;
        }
        if (!waiting.Remove(LastApplied + 1, out var next)) return false;
        LastApplied++;
        e = next;
        return true;
    }
}
