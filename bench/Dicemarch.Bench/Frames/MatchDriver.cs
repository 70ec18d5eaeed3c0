/*
 * Steers the game through a fixed sequence of stages by finding objects by name and tapping them,
 * one step per call of AfterFrame. The two measuring stages go through Record, which stores the
 * host's last frame and moves on when the span is over; the others wait for an object or a
 * settling time. A tap is pressed in one call and released in the next. When stageStart lies more
 * than StepTimeout back, Failure is set and the game quits, so callers check Failure before using
 * the samples.
 */
using Dicemarch.Engine;
using Dicemarch.Engine.Raylib;

namespace Dicemarch.Bench.Frames;

/// <summary>
/// Plays the game as a player would, called after every frame: signs in as a guest, measures the
/// menu, starts an offline four-seat match whose local seat plays itself, measures the match, quits.
/// While a span is measured it only records, so what it measures is the game's own work.
/// </summary>
public sealed class MatchDriver(Device device, RaylibHost host, double menuSeconds, double matchSeconds)
{
    private const double Settle = 2;
    private const double StepTimeout = 60;

    private enum Stage { SignIn, MenuSettle, Menu, Offline, Table, Start, MatchSettle, Match, Done }

    private Stage stage = Stage.SignIn;
    /// <summary>
    /// Device time at which the current stage began; 0 means not set yet, and the first call that
    /// gets past the measuring stages fills it in.
    /// </summary>
    private double stageStart;
    private bool releasePending;
    private System.Numerics.Vector2 releaseAt;

    public FrameSamples Menu { get; } = new("menu", (int)(menuSeconds * 70) + 10);
    public FrameSamples Match { get; } = new("4-seat match", (int)(matchSeconds * 70) + 10);
    public long MenuRss { get; private set; }
    public long MatchRss { get; private set; }
    public string? Failure { get; private set; }
    public List<string> Memory { get; } = [];

    public void AfterFrame()
    {
        AllocationSampler.Measuring = stage is Stage.Menu or Stage.Match;
        // Measuring returns ahead of the timeout check, so a span may be longer than StepTimeout,
        // such as a match of 120 s against the limit of 60.
        if (stage == Stage.Menu) { Record(Menu, menuSeconds, Stage.Offline); return; }
        if (stage == Stage.Match) { Record(Match, matchSeconds, Stage.Done); return; }
        double now = device.Clock.Now;
        // The release waits for the call after the press, so a frame runs with the pointer down.
        // The stage is not looked at in this call.
        if (releasePending)
        {
            device.Input.ReleasePointer(releaseAt);
            releasePending = false;
            return;
        }
        if (stageStart == 0) stageStart = now;
        if (now - stageStart > StepTimeout)
        {
            Failure = $"stuck at {stage} for {StepTimeout} s";
            device.Quit();
            return;
        }
        switch (stage)
        {
            case Stage.SignIn:
                // Only the menu tile ends this stage; until it shows, the guest button is tapped
                // again whenever it is visible.
                if (Visible("PlayOfflineTile")) Next(Stage.MenuSettle, now);
                else if (Visible("GuestButton")) Tap("GuestButton");
                break;
            case Stage.MenuSettle:
                if (now - stageStart >= Settle) { Next(Stage.Menu, now); Menu.Start(); }
                break;
            case Stage.Offline:
                if (Tap("PlayOfflineTile")) Next(Stage.Table, now);
                break;
            case Stage.Table:
                if (Tap("Table4")) Next(Stage.Start, now);
                break;
            case Stage.Start:
                if (Tap("StartButton")) Next(Stage.MatchSettle, now);
                break;
            case Stage.MatchSettle:
                // Moves the start along while the dice are not visible, so the settling time
                // counts from their appearance.
                if (!Visible("Dice0")) stageStart = now;
                else if (now - stageStart >= Settle) { Next(Stage.Match, now); Match.Start(); }
                break;
            case Stage.Done:
                device.Quit();
                break;
        }
    }

    private void Record(FrameSamples samples, double seconds, Stage then)
    {
        samples.Add(host.LastFrame);
        if (samples.Seconds < seconds && !samples.Full) return;
        // Built only after the span's last frame is stored, so these strings are not in its
        // allocation figures. Shifting by 20 turns bytes into units of 1,048,576.
        Memory.Add($"{samples.Name}: RSS {Environment.WorkingSet >> 20} MB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes >> 20} MB, textures {host.TextureBytes >> 20} MB");
        if (then == Stage.Offline) MenuRss = Environment.WorkingSet;
        else MatchRss = Environment.WorkingSet;
        Next(then, device.Clock.Now);
    }

    private void Next(Stage next, double now)
    {
        stage = next;
        stageStart = now;
    }

    private bool Visible(string name)
    {
        using var _ = device.Enter();
        return device.Objects.Find(name) is { ActiveInHierarchy: true };
    }

    /// <summary>
    /// Returns false and presses nothing while the object is missing or inactive, so the stage
    /// stays and tries again on a later frame. True means the press was sent, not that the game
    /// reacted.
    /// </summary>
    private bool Tap(string name)
    {
        using var _ = device.Enter();
        var target = device.Objects.Find(name);
        if (target is not { ActiveInHierarchy: true }) return false;
        releaseAt = target.WorldCenter;
        device.Input.PressPointer(releaseAt);
        releasePending = true;
        return true;
    }
}
