using System.Collections;

namespace Dicemarch.Engine;

/// <summary>
/// Timed named calls, frame-driven sequences and tweens of one device, run by the device's frame
/// on its main thread in due order (ties in the order they were asked for).
/// </summary>
public sealed class Scheduler
{
    private readonly Clock clock;
    private readonly Logger log;
    private readonly List<TimedCall> calls = [];
    private readonly List<SequenceHandle> sequences = [];
    private readonly List<Tween> tweens = [];
    // Reused snapshots: work started during a pass waits for the next frame, and nothing allocates per frame.
    private readonly List<SequenceHandle> sequencePass = [];
    private readonly List<Tween> tweenPass = [];
    // Timed calls that ran or were cancelled, reused by the next Invoke: a match asks for many.
    private readonly Stack<TimedCall> spareCalls = new();
    private long nextOrder;

    internal Scheduler(Clock clock, Logger log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>Number of pending timed calls.</summary>
    public int PendingCalls => calls.Count;

    /// <summary>True while a tween is running or a sequence resumes every frame.</summary>
    public bool HasFrameWork
    {
        get
        {
            if (tweens.Count > 0) return true;
            foreach (var s in sequences)
                if (s.ResumeWhen is not null || s.ResumeAt <= clock.Now + 1e-3) return true;
            return false;
        }
    }

    /// <summary>Timed calls run so far, and tweens that reached their end: what a frame did besides its updates.</summary>
    public long CallsRun { get; private set; }

    public long TweensFinished { get; private set; }

    /// <summary>The earliest time at which a timed call or a waiting sequence is due, or null.</summary>
    public double? NextDueTime
    {
        get
        {
            double? next = null;
            foreach (var c in calls) next = next is null ? c.Due : Math.Min(next.Value, c.Due);
            foreach (var s in sequences) if (s.ResumeWhen is null) next = next is null ? s.ResumeAt : Math.Min(next.Value, s.ResumeAt);
            return next;
        }
    }

    public void Invoke(Component owner, string name, float delay, Action action) =>
        Add(owner, name, clock.Now + Math.Max(0, delay), 0, action);

    public void InvokeRepeating(Component owner, string name, float delay, float rate, Action action)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), "a repeating call needs a positive rate");
        Add(owner, name, clock.Now + Math.Max(0, delay), rate, action);
    }

    // Loops, not RemoveAll or Exists with a lambda: these run on every turn, and each capture allocated.
    public void Cancel(Component owner, string name)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
            if (calls[i].Owner == owner && calls[i].Name == name) RemoveAt(i);
    }

    public void CancelAll(Component owner)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
            if (calls[i].Owner == owner) RemoveAt(i);
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && c.Name == name) return true;
        return false;
    }

    public SequenceHandle StartSequence(Component owner, IEnumerator body)
    {
        var handle = new SequenceHandle(owner, body) { ResumeAt = clock.Now };
        sequences.Add(handle);
        // Like a coroutine, the body runs up to its first yield at once.
        Step(handle);
        return handle;
    }

    public void StopSequence(SequenceHandle handle)
    {
        handle.Finished = true;
        sequences.Remove(handle);
    }

    public void StopSequences(Component owner)
    {
        // A loop, not RemoveAll with a lambda: this runs for every component hidden, and the capture allocated.
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            if (sequences[i].Owner != owner) continue;
            sequences[i].Finished = true;
            sequences.RemoveAt(i);
        }
    }

    /// <summary>
    /// Moves a value from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.
    /// A caller that tweens again and again may hand back its own last tween as <paramref name="reuse"/>:
    /// once finished, it is started over instead of a new one being made.
    /// </summary>
    public Tween Tween(Component? owner, float from, float to, float duration, Action<float> onUpdate, Action? onComplete = null, Tween? reuse = null)
    {
        if (reuse is { Finished: true })
        {
            reuse.Restart(owner, from, to, Math.Max(0, duration), onUpdate, onComplete);
            // A tween stopped this frame is still listed until the next pass.
            if (!tweens.Contains(reuse)) tweens.Add(reuse);
            return reuse;
        }
        var tween = new Tween(owner, from, to, Math.Max(0, duration), onUpdate, onComplete);
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Drops everything owned by a destroyed component.</summary>
    internal void Forget(Component owner)
    {
        CancelAll(owner);
        StopSequences(owner);
        foreach (var t in tweens) if (t.Owner == owner) t.Finished = true;
    }

    internal void RunDue()
    {
        // A call may schedule or cancel others; pick the earliest due one each time.
        while (true)
        {
            TimedCall? next = null;
            foreach (var c in calls)
                if (c.Due <= clock.Now + 1e-9 && (next is null || c.Due < next.Due || (c.Due == next.Due && c.Order < next.Order)))
                    next = c;
            if (next is null) return;
            // A one-off call's own fields are read before it goes back to the spares.
            var action = next.Action;
            string name = next.Name;
            bool ownerGone = next.Owner.IsDestroyed;
            if (next.Rate > 0 && !ownerGone) { next.Due += next.Rate; next.Order = nextOrder++; }
            else RemoveAt(calls.IndexOf(next));
            if (ownerGone) continue;
            CallsRun++;
            try { action(); }
            catch (Exception e) { log.Error($"timed call {name} failed: {e}"); }
        }
    }

    internal void RunSequences()
    {
        sequencePass.Clear();
        sequencePass.AddRange(sequences);
        foreach (var s in sequencePass)
        {
            if (s.Finished) continue;
            if (s.ResumeWhen is { } condition)
            {
                bool ready;
                try { ready = condition(); } catch (Exception e) { log.Error($"sequence condition failed: {e}"); StopSequence(s); continue; }
                if (!ready) continue;
            }
            else if (s.ResumeAt > clock.Now + 1e-9) continue;
            Step(s);
        }
    }

    internal void RunTweens(float delta)
    {
        tweenPass.Clear();
        tweenPass.AddRange(tweens);
        foreach (var t in tweenPass)
        {
            if (t.Finished) continue;
            t.Elapsed += delta;
            bool done = t.Elapsed >= t.Duration;
            float value = done ? t.To : t.From + (t.To - t.From) * (t.Elapsed / t.Duration);
            try
            {
                t.OnUpdate(value);
                if (done)
                {
                    t.Finished = true;
                    TweensFinished++;
                    t.OnComplete?.Invoke();
                }
            }
            catch (Exception e)
            {
                t.Finished = true;
                log.Error($"tween failed: {e}");
            }
        }
        tweens.RemoveAll(t => t.Finished);
    }

    private void Step(SequenceHandle s)
    {
        s.ResumeWhen = null;
        bool more;
        try { more = s.Body.MoveNext(); }
        catch (Exception e)
        {
            log.Error($"sequence of {s.Owner.GetType().Name} failed: {e}");
            more = false;
        }
        if (!more || s.Finished) { StopSequence(s); return; }
        switch (s.Body.Current)
        {
            case WaitSeconds wait: s.ResumeAt = clock.Now + Math.Max(0, wait.Seconds); break;
            case WaitUntil until: s.ResumeWhen = until.Condition; break;
            default: s.ResumeAt = clock.Now + 1e-6; break; // next frame
        }
    }

    private void Add(Component owner, string name, double due, float rate, Action action)
    {
        var call = spareCalls.Count > 0 ? spareCalls.Pop() : new TimedCall();
        call.Owner = owner;
        call.Name = name;
        call.Due = due;
        call.Rate = rate;
        call.Action = action;
        call.Order = nextOrder++;
        calls.Add(call);
    }

    private void RemoveAt(int index)
    {
        var call = calls[index];
        calls.RemoveAt(index);
        // Nothing outside the scheduler holds a call: dropping its references lets the spare be reused.
        call.Owner = null!;
        call.Action = null!;
        spareCalls.Push(call);
    }

    private sealed class TimedCall
    {
        public Component Owner = null!;
        public string Name = "";
        public double Due;
        public float Rate;
        public Action Action = null!;
        public long Order;
    }
}
