/*
 * Drives TurnCountdown frame by frame at a fixed step, so no real time passes. RunUntilTimeOut
 * ticks until the time-out flag appears and reports frame numbers, which the tests turn back into
 * seconds by multiplying with Frame.
 */
using Dicemarch.Game.match;

namespace Dicemarch.Game.Tests.Match;

public class TurnCountdownTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns -1 for a flag that never came. The frame limit, about 166 seconds at this step,
    /// keeps a countdown that never ends from hanging the test.
    /// </summary>
    private static (int WarningFrame, int TimeOutFrame) RunUntilTimeOut(TurnCountdown countdown, float playerTime, int maxFrames = 10_000)
    {
        int warning = -1;
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            var tick = countdown.Tick(Frame, playerTime);
            // The warning is checked before the time-out returns, so a tick that carries both
            // flags still reports both.
            if (tick.HasFlag(CountdownTick.WarningStarted)) warning = frame;
            if (tick.HasFlag(CountdownTick.TimedOut)) return (warning, frame);
        }
        return (warning, -1);
    }

    [Fact]
    public void TwentySecondsRunOutWithTheWarningAtFifteen()
    {
        var countdown = new TurnCountdown();
        var (warning, timeOut) = RunUntilTimeOut(countdown, 20f);
        Assert.InRange(warning * Frame, 15f, 15f + 2 * Frame);
        // 20 seconds are 1200 frames; 1199 to 1202 are accepted because 1/60 is not exact as a
        // float and the error adds up.
        Assert.InRange(timeOut * Frame, 20f - Frame, 20f + 2 * Frame);
        Assert.Equal(0f, countdown.Fill);
        // Still empty and shown: it keeps reporting the time-out.
        Assert.Equal(CountdownTick.TimedOut, countdown.Tick(Frame, 20f));
    }

    [Fact]
    public void APauseStopsTheFillAndARestartBeginsFromFull()
    {
        var countdown = new TurnCountdown();
        // 600 frames are 10 of the 20 seconds, so the fill stands near one half.
        for (int i = 0; i < 600; i++) countdown.Tick(Frame, 20f);
        Assert.InRange(countdown.Fill, 0.49f, 0.51f);
        countdown.Pause();
        // 100 seconds of ticks, five whole turns, must neither lower the fill nor raise a flag
        // while paused.
        for (int i = 0; i < 6000; i++) Assert.Equal(CountdownTick.None, countdown.Tick(Frame, 20f));
        Assert.InRange(countdown.Fill, 0.49f, 0.51f);
        countdown.Restart();
        Assert.Equal(1f, countdown.Fill);
        var (_, timeOut) = RunUntilTimeOut(countdown, 20f);
        Assert.InRange(timeOut * Frame, 20f - Frame, 20f + 2 * Frame);
    }

    [Fact]
    public void TheWarningPlaysOncePerMatchAndHidingResetsAPausedTimer()
    {
        var countdown = new TurnCountdown();
        Assert.True(RunUntilTimeOut(countdown, 20f).WarningFrame > 0);
        countdown.Pause();
        countdown.Reset();
        Assert.False(countdown.Paused);
        Assert.Equal(1f, countdown.Fill);
        var (warning, timeOut) = RunUntilTimeOut(countdown, 20f);
        // Reset refills the timer but does not bring the warning back, so the second run goes to
        // its time-out without one.
        Assert.Equal(-1, warning);
        Assert.True(timeOut > 0);
    }

    [Fact]
    public void ANonPositiveTurnTimeRunsOutAtOnce()
    {
        var countdown = new TurnCountdown();
        Assert.True(countdown.Tick(Frame, 0f).HasFlag(CountdownTick.TimedOut));
    }
}
