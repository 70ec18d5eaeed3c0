namespace Dicemarch.Engine;

/// <summary>
/// Plays an automation script against a device, one step at a time between frames: it injects taps,
/// typing and keys, waits in device time, takes screenshots and checks expectations.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>The opacity from which wait-for counts an object as shown (a disabled button is drawn at half).</summary>
    public const float ShownAlpha = 0.45f;

    private readonly List<ScriptStep> steps;
    private int next;
    private double waitUntil;
    private bool releasePending;
    private System.Numerics.Vector2 releaseAt;
    private readonly Func<double> realSeconds;
    private ScriptStep? waitingFor;
    private double waitingSince;

    /// <param name="steps">The parsed script.</param>
    /// <param name="realSeconds">
    /// The time wait-for counts its limit in: real seconds by default, so a run at a high --speed does
    /// not give up on a sign-in that runs in real time. Tests pass the device's clock.
    /// </param>
    public ScriptRunner(List<ScriptStep> steps, Func<double>? realSeconds = null)
    {
        this.steps = steps;
        if (realSeconds is null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            realSeconds = () => watch.Elapsed.TotalSeconds;
        }
        this.realSeconds = realSeconds;
    }

    /// <summary>Where list-objects writes; the device's log when not set.</summary>
    public Action<string>? Output { get; set; }

    /// <summary>Null while running; 0 when the script ended or quit; 1 after a failed step (an expectation, a tap or a wait-for) or, once <see cref="Finish"/> ran, a game that quit first.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>What went wrong, for the console.</summary>
    public string? Failure { get; private set; }

    /// <summary>Runs the steps that are due before the device's next frame.</summary>
    public void BeforeFrame(Device device)
    {
        if (ExitCode is not null) return;
        if (releasePending)
        {
            // A tap is a press in one frame and a release in the next, as a real click.
            device.Input.ReleasePointer(releaseAt);
            releasePending = false;
            return;
        }
        if (waitingFor is not null && !WaitFor(device)) return;
        while (next < steps.Count)
        {
            if (device.Clock.Now + 1e-9 < waitUntil) return;
            var step = steps[next++];
            if (!Run(device, step)) return;
        }
        ExitCode = 0;
    }

    /// <summary>
    /// The exit code once the host stops: a script the game ended (by quitting, or a closed window)
    /// before its last step fails with 1 and names the step it did not reach.
    /// </summary>
    public int Finish()
    {
        if (ExitCode is { } code) return code;
        if (next >= steps.Count && !releasePending) return (ExitCode = 0).Value;
        var unreached = next < steps.Count ? steps[next] : steps[^1];
        Failure = $"script line {unreached.Line}: the game quit before this step ({unreached.Verb})";
        ExitCode = 1;
        return 1;
    }

    private bool Run(Device device, ScriptStep step)
    {
        using var _ = device.Enter();
        switch (step.Verb)
        {
            case "wait":
                waitUntil = device.Clock.Now + step.Seconds;
                return true;
            case "wait-for":
                waitingFor = step;
                waitingSince = realSeconds();
                return WaitFor(device);
            case "list-objects":
                ListObjects(device);
                return true;
            case "tap":
            {
                var target = Find(device, step.Name!);
                if (target is null || !target.ActiveInHierarchy) return Fail(step, $"a visible object named \"{step.Name}\"", "none");
                releaseAt = target.WorldCenter;
                device.Input.PressPointer(releaseAt);
                releasePending = true;
                return false;
            }
            case "type":
            {
                var field = Find(device, step.Name!)?.GetComponentInChildren<InputField>();
                if (field is null) return Fail(step, $"an input field named \"{step.Name}\"", "none");
                device.Pointer.SetFocus(field);
                field.Insert(step.Argument!);
                return true;
            }
            case "key":
                device.Input.PressKey(ScriptParser.ParseKey(step.Name!)!.Value);
                return false;
            case "screenshot":
                device.Platform.CaptureScreenshot(Path.GetFullPath(step.Name!));
                return true;
            case "expect-visible":
            {
                var obj = Find(device, step.Name!);
                return obj is { ActiveInHierarchy: true } || Fail(step, $"\"{step.Name}\" visible", obj is null ? "no visible object of that name" : "it is hidden");
            }
            case "expect-text":
            {
                var obj = Find(device, step.Name!);
                if (obj is null) return Fail(step, $"text \"{step.Argument}\" in \"{step.Name}\"", "no visible object of that name");
                string? seen = obj.GetComponentInChildren<Text>()?.Content ?? obj.GetComponentInChildren<InputField>()?.Text;
                return seen == step.Argument || Fail(step, $"text \"{step.Argument}\" in \"{step.Name}\"", seen is null ? "no text there" : $"\"{seen}\"");
            }
            case "quit":
                ExitCode = 0;
                device.Quit();
                return false;
            default:
                return Fail(step, "a known step", step.Verb);
        }
    }

    private static SceneObject? Find(Device device, string reference) => ObjectReference.Resolve(device.Objects, reference);

    // True once the awaited object is visible; fails the run when the limit passes first.
    private bool WaitFor(Device device)
    {
        var step = waitingFor!;
        bool visible;
        // Shown, not just switched on: a screen that is still fading in does not count yet.
        using (device.Enter()) visible = Find(device, step.Name!) is { ActiveInHierarchy: true } found && found.WorldAlpha >= ShownAlpha;
        if (visible)
        {
            waitingFor = null;
            return true;
        }
        if (realSeconds() - waitingSince < step.Seconds) return false;
        waitingFor = null;
        return Fail(step, $"\"{step.Name}\" visible within {step.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s", "none");
    }

    private void ListObjects(Device device)
    {
        var write = Output ?? (line => device.Log.Info(line));
        foreach (string line in ObjectList.Lines(device)) write(line);
    }

    private bool Fail(ScriptStep step, string expected, string seen)
    {
        Failure = $"script line {step.Line}: expected {expected}, saw {seen}";
        ExitCode = 1;
        return false;
    }
}
