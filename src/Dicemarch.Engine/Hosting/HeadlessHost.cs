using System.Diagnostics;

namespace Dicemarch.Engine;

/// <summary>
/// Runs a device without a window. Tests drive its virtual clock: fixed 1/60 s frames, or a jump to
/// the next due timer. <see cref="RunRealTime"/> runs it against the wall clock for scripts on
/// machines without a display.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(DeviceOptions options)
    {
        Device = new Device(options);
        Device.Platform.Host = new HeadlessHostServices();
    }

    public Device Device { get; }

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Step() => Device.RunFrame(FrameSeconds);

    /// <summary>Runs frames of 1/60 s covering <paramref name="seconds"/>.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-6);
        for (int i = 0; i < frames && !Device.QuitRequested; i++) Step();
    }

    /// <summary>
    /// Jumps the clock to the next due timed call or sequence wait and runs that frame; while tweens,
    /// animations or per-frame sequences are running it runs a normal frame instead.
    /// </summary>
    public void AdvanceToNextTimer()
    {
        double? due = Device.Scheduler.NextDueTime;
        if (due is null || Device.Scheduler.HasFrameWork || AnimationsRunning())
        {
            Step();
            return;
        }
        float jump = (float)Math.Max(FrameSeconds, due.Value - Device.Clock.Now);
        Device.RunFrame(jump);
    }

    /// <summary>Runs 1/60 s frames until the condition holds or <paramref name="maxSeconds"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Device.Clock.Now + maxSeconds;
        while (Device.Clock.Now < end && !Device.QuitRequested)
        {
            using (Device.Enter())
                if (condition()) return true;
            Step();
        }
        using (Device.Enter()) return condition();
    }

    /// <summary>Runs in real time at 60 frames a second until the game quits or the script ends; returns the exit code.</summary>
    public int RunRealTime(ScriptRunner? script)
    {
        var watch = Stopwatch.StartNew();
        double last = 0;
        while (!Device.QuitRequested)
        {
            script?.BeforeFrame(Device);
            if (script?.ExitCode is not null) break;
            double now = watch.Elapsed.TotalSeconds;
            Device.RunFrame((float)Math.Min(0.1, now - last));
            last = now;
            double sleep = FrameSeconds - (watch.Elapsed.TotalSeconds - now);
            if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds(sleep));
        }
        return script?.Finish() ?? 0;
    }

    private bool AnimationsRunning()
    {
        foreach (var a in Device.Objects.ComponentsOf<WidgetAnimation>())
            if (a.IsPlaying && a.Owner.ActiveInHierarchy) return true;
        foreach (var s in Device.Objects.ComponentsOf<ShakeEffect>())
            if (s.Owner.ActiveInHierarchy) return true;
        return false;
    }

    public void Dispose()
    {
        using (Device.Enter()) Device.Settings.SaveIfChanged();
    }
}
