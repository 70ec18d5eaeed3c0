using System.Collections;
using Dicemarch.Engine;

namespace Dicemarch.Engine.Tests;

public class SchedulerTests
{
    [Fact]
    public void TimedCallsFireInDueOrderAndCancelledOnesNever()
    {
        using var t = new TestDevice();
        var probe = t.Add<Probe>();
        var fired = new List<string>();
        using (t.Device.Enter())
        {
            probe.Invoke("late", 2.0f, () => fired.Add("late"));
            probe.Invoke("early", 0.5f, () => fired.Add("early"));
            // Due at the same moment as "early", so the two must fire in the order they were
            // scheduled.
            probe.Invoke("same-time-second", 0.5f, () => fired.Add("same-time-second"));
            probe.Invoke("cancelled", 1.0f, () => fired.Add("cancelled"));
            probe.CancelInvoke("cancelled");
            Assert.True(probe.IsInvoking("late"));
            Assert.False(probe.IsInvoking("cancelled"));
        }
        // Stops short of the earliest due time, 0.5 s, so nothing may have fired yet.
        t.Host.Run(0.4);
        Assert.Empty(fired);
        t.Host.Run(3);
        Assert.Equal(["early", "same-time-second", "late"], fired);
        using (t.Device.Enter()) Assert.False(probe.IsInvoking("late"));
    }

    [Fact]
    public void RepeatingCallsKeepTheirRateUntilCancelled()
    {
        using var t = new TestDevice();
        var probe = t.Add<Probe>();
        var times = new List<double>();
        using (t.Device.Enter()) probe.InvokeRepeating("tick", 1f, 0.5f, () => times.Add(t.Device.Clock.Now));
        // Ticks are due at 1.0, 1.5 and 2.0 s; 2.05 s takes in the third and ends before the one
        // at 2.5 s. The ranges below leave room for a tick to land on the frame after its due
        // time.
        t.Host.Run(2.05);
        Assert.Equal(3, times.Count);
        Assert.InRange(times[0], 1.0, 1.02);
        Assert.InRange(times[2], 2.0, 2.05);
        using (t.Device.Enter()) probe.CancelInvoke("tick");
        t.Host.Run(2);
        Assert.Equal(3, times.Count);
    }

    [Fact]
    public void JumpingToTheNextTimerLandsOnItsDueTime()
    {
        using var t = new TestDevice();
        var probe = t.Add<Probe>();
        // A negative start value cannot be mistaken for a real firing time.
        double firedAt = -1;
        using (t.Device.Enter()) probe.Invoke("x", 7.25f, () => firedAt = t.Device.Clock.Now);
        t.Host.AdvanceToNextTimer();
        Assert.Equal(7.25, firedAt, 3);
    }

    [Fact]
    public void SequenceWaitsAddUp()
    {
        using var t = new TestDevice();
        var probe = t.Add<Probe>();
        var marks = new List<double>();
        IEnumerator Body()
        {
            marks.Add(t.Device.Clock.Now);
            yield return new WaitSeconds(1.5f);
            marks.Add(t.Device.Clock.Now);
            yield return null;
            yield return new WaitSeconds(2f);
            marks.Add(t.Device.Clock.Now);
        }
        using (t.Device.Enter()) probe.StartSequence(Body());
        // StartSequence runs the body up to its first yield at once, so the first mark is there
        // before any frame.
        Assert.Single(marks);
        while (marks.Count < 3) t.Host.AdvanceToNextTimer();
        Assert.Equal(0, marks[0], 3);
        Assert.Equal(1.5, marks[1], 2);
        // The plain yield between the marks costs a frame and the wait may end up to a frame late,
        // hence the allowance of two frames over 2 s.
        Assert.InRange(marks[2] - marks[1], 2.0, 2.0 + 2 * HeadlessHost.FrameSeconds);
    }

    [Fact]
    public void HidingTheOwnerStopsItsSequences()
    {
        using var t = new TestDevice();
        var probe = t.Add<Probe>();
        int steps = 0;
        IEnumerator Body() { while (true) { steps++; yield return null; } }
        using (t.Device.Enter()) probe.StartSequence(Body());
        t.Host.Run(0.1);
        // Taken after some frames have run; a sequence still alive after the hiding would push
        // steps past it.
        int before = steps;
        using (t.Device.Enter()) probe.Owner.SetActive(false);
        t.Host.Run(0.5);
        Assert.Equal(before, steps);
    }

    [Fact]
    public void TweenEndsExactlyOnItsTargetAndCompletesOnce()
    {
        using var t = new TestDevice();
        var probe = t.Add<Probe>();
        var values = new List<float>();
        int completions = 0;
        using (t.Device.Enter()) t.Device.Scheduler.Tween(probe, 3f, 10f, 0.13f, values.Add, () => completions++);
        // Runs well past the 0.13 s tween, so a late extra value or a second completion would show
        // up.
        t.Host.Run(1);
        Assert.Equal(10f, values[^1]);
        Assert.Equal(1, completions);
        Assert.All(values, v => Assert.InRange(v, 3f, 10f));
        // Comparing with the sorted list proves the values never step backwards on the way from 3
        // to 10.
        Assert.Equal(values.OrderBy(v => v), values);
    }

    [Fact]
    public void DestroyingTheOwnerDropsItsTimers()
    {
        using var t = new TestDevice();
        var probe = t.Add<Probe>();
        bool fired = false;
        using (t.Device.Enter())
        {
            probe.Invoke("x", 0.1f, () => fired = true);
            // Destroyed before the timer is due at 0.1 s; the run of 1 s then passes that moment.
            probe.Owner.Destroy();
        }
        t.Host.Run(1);
        Assert.False(fired);
    }

    [Fact]
    public void ReusedTimedCallsRunOnlyTheirOwnAction()
    {
        using var t = new TestDevice();
        var probe = t.Add<Probe>();
        var fired = new List<string>();
        using (t.Device.Enter())
        {
            probe.Invoke("a", 0.5f, () => fired.Add("a"));
            probe.CancelInvoke("a");
            // Takes the cancelled call's place; "a" must not come back with it.
            probe.Invoke("b", 0.5f, () => fired.Add("b"));
            probe.InvokeRepeating("r", 0.2f, 0.2f, () =>
            {
                fired.Add("r");
                probe.CancelInvoke("r");
                probe.Invoke("c", 0.1f, () => fired.Add("c"));
            });
        }
        t.Host.Run(2);
        Assert.Equal(["r", "c", "b"], fired);
        using (t.Device.Enter())
        {
            Assert.False(probe.IsInvoking("r"));
            Assert.Equal(0, t.Device.Scheduler.PendingCalls);
        }
    }

    [Fact]
    public void InvokingAndCancellingWithAKeptDelegateAllocatesNothing()
    {
        using var t = new TestDevice();
        var probe = t.Add<Probe>();
        int runs = 0;
        Action count = () => runs++;
        void Round()
        {
            using (t.Device.Enter())
            {
                probe.Invoke("now", 0f, count);
                probe.Invoke("later", 5f, count);
                probe.CancelInvoke("later");
                Assert.False(probe.IsInvoking("later"));
            }
            t.Host.Step();
        }
        for (int i = 0; i < 20; i++) Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(220, runs);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AFinishedTweenHandedBackRunsAgainAndARunningOneIsLeftAlone()
    {
        using var t = new TestDevice();
        var probe = t.Add<Probe>();
        var values = new List<float>();
        int completions = 0;
        Tween first;
        using (t.Device.Enter()) first = t.Device.Scheduler.Tween(probe, 0f, 1f, 0.1f, values.Add, () => completions++);
        Tween running;
        // Still running: handing it back makes a new tween and the first runs on.
        using (t.Device.Enter()) running = t.Device.Scheduler.Tween(probe, 5f, 6f, 0.1f, values.Add, reuse: first);
        Assert.NotSame(first, running);
        t.Host.Run(0.5);
        Assert.Equal(1, completions);
        Assert.Contains(1f, values);
        Assert.Contains(6f, values);

        values.Clear();
        Tween again;
        using (t.Device.Enter()) again = t.Device.Scheduler.Tween(probe, 10f, 20f, 0.1f, values.Add, () => completions += 10, reuse: first);
        Assert.Same(first, again);
        Assert.False(again.Finished);
        t.Host.Run(0.5);
        Assert.Equal(20f, values[^1]);
        Assert.All(values, v => Assert.InRange(v, 10f, 20f));
        Assert.Equal(11, completions);
        Assert.True(again.Finished);
    }
}
