namespace Dicemarch.Engine;

/// <summary>
/// Plays an automation script against a device, one step at a time between frames: it injects taps,
/// typing and keys, waits in device time, takes screenshots and checks expectations.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptStep> steps;
    private int next;
    private double waitUntil;
    private bool releasePending;
    private System.Numerics.Vector2 releaseAt;

    public ScriptRunner(List<ScriptStep> steps) => this.steps = steps;

    /// <summary>Null while running; 0 when the script ended or quit; 1 after a failed expectation or, once <see cref="Finish"/> ran, a game that quit first.</summary>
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
            case "tap":
            {
                var target = device.Objects.Find(step.Name!);
                if (target is null || !target.ActiveInHierarchy) return Fail(step, $"a visible object named \"{step.Name}\"", "none");
                releaseAt = target.WorldCenter;
                device.Input.PressPointer(releaseAt);
                releasePending = true;
                return false;
            }
            case "type":
            {
                var field = device.Objects.Find(step.Name!)?.GetComponentInChildren<InputField>();
                if (field is null) return Fail(step, $"an input field named \"{step.Name}\"", "none");
                device.Pointer.SetFocus(field);
                field.Insert(step.Argument!);
                return true;
            }
            case "key":
                device.Input.PressKey(Enum.Parse<Key>(step.Name!, ignoreCase: true));
                return false;
            case "screenshot":
                device.Platform.CaptureScreenshot(Path.GetFullPath(step.Name!));
                return true;
            case "expect-visible":
            {
                var obj = device.Objects.Find(step.Name!);
                return obj is { ActiveInHierarchy: true } || Fail(step, $"\"{step.Name}\" visible", obj is null ? "no visible object of that name" : "it is hidden");
            }
            case "expect-text":
            {
                var obj = device.Objects.Find(step.Name!);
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

    private bool Fail(ScriptStep step, string expected, string seen)
    {
        Failure = $"script line {step.Line}: expected {expected}, saw {seen}";
        ExitCode = 1;
        return false;
    }
}
