/*
 * Covers the script language that drives a game: ScriptParser turns text into steps or an error,
 * ObjectReference finds the objects the steps name, and ScriptRunner carries the steps out. The
 * runner is called with BeforeFrame ahead of each Host.Step(), so the input it gives is there for
 * that frame. Its ExitCode stays null while the script is running, then becomes 0 for success or 1
 * for failure, with the reason in Failure. Most tests count frames on the virtual clock, with an
 * upper limit so that a stuck script cannot loop for ever.
 */
using Dicemarch.Engine;

namespace Dicemarch.Engine.Tests;

public class ScriptTests
{
    /// <summary>
    /// One bad line per case. Number keys outside the accepted ones, such as 0 and 5, are refused
    /// like any unknown name; a wait-for limit must be a number above zero; and object references
    /// are checked while parsing, before any object is looked up.
    /// </summary>
    [Theory]
    [InlineData("fly Start", "unknown step \"fly\"")]
    [InlineData("wait soon", "wait needs a number")]
    [InlineData("key Banana", "unknown key \"Banana\"")]
    [InlineData("tap", "tap needs a name")]
    [InlineData("key 5", "unknown key \"5\"")]
    [InlineData("key 0", "unknown key \"0\"")]
    [InlineData("wait-for", "wait-for needs a name")]
    [InlineData("wait-for Menu soon", "wait-for needs a name")]
    [InlineData("wait-for Menu 0", "wait-for needs a name")]
    [InlineData("tap Avatar#0", "counts from 1")]
    [InlineData("tap Player2//Avatar", "empty name")]
    [InlineData("expect-text #2 hello", "empty name")]
    [InlineData("list-objects now", "takes nothing")]
    public void BadScriptsNameTheLine(string line, string message)
    {
        var (steps, error) = ScriptParser.Parse("# comment\n\n" + line);
        Assert.Null(steps);
        Assert.StartsWith("line 3: ", error);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Key names match whatever their case, and a digit is turned into its DigitN name.
    /// </summary>
    [Theory]
    [InlineData("key 1", "Digit1")]
    [InlineData("key 4", "Digit4")]
    [InlineData("key tab", "Tab")]
    [InlineData("key BackTab", "BackTab")]
    [InlineData("key c", "C")]
    public void KeysAreReadByNameAndTheNumberKeysByTheirDigit(string line, string key)
    {
        var (steps, error) = ScriptParser.Parse(line);
        Assert.Null(error);
        Assert.Equal(key, steps!.Single().Name);
    }

    [Fact]
    public void WaitForTakesADefaultOrAGivenLimit()
    {
        var (steps, error) = ScriptParser.Parse("wait-for Menu\nwait-for Player2/Avatar#2 2.5");
        Assert.Null(error);
        // The reference stays as written in Name and is resolved only when the step runs; the
        // number after it becomes Seconds.
        Assert.Equal([("Menu", ScriptParser.DefaultWaitForSeconds), ("Player2/Avatar#2", 2.5)], steps!.Select(s => (s.Name!, s.Seconds)));
    }

    // Two panels with an avatar each; the second panel's avatar is hidden at first.
    private static (SceneObject First, SceneObject Second) TwoPanels(TestDevice t)
    {
        using var _ = t.Device.Enter();
        SceneObject Avatar(string panel, float x)
        {
            var p = t.Device.CreateObject(panel);
            // Offsets of 300 either side of the centre keep the avatars apart, so each can be
            // tapped by itself.
            p.Position = new System.Numerics.Vector2(x, 0);
            var avatar = p.CreateChild("Avatar");
            avatar.Size = new System.Numerics.Vector2(40, 40);
            avatar.AddComponent<Image>();
            avatar.AddComponent<Button>();
            return avatar;
        }
        // Both panels are still active on return; a test that needs one hidden does that itself.
        // Player1 is created first, which makes its avatar number 1.
        return (Avatar("Player1", -300), Avatar("Player2", 300));
    }

    [Fact]
    public void ANumberOrAPathAimsAtOneOfSeveralObjectsOfTheSameName()
    {
        using var t = new TestDevice();
        var (first, second) = TwoPanels(t);
        using var _ = t.Device.Enter();
        Assert.Same(first, ObjectReference.Resolve(t.Device.Objects, "Avatar"));
        Assert.Same(second, ObjectReference.Resolve(t.Device.Objects, "Avatar#2"));
        Assert.Same(second, ObjectReference.Resolve(t.Device.Objects, "Player2/Avatar"));
        Assert.Same(first, ObjectReference.Resolve(t.Device.Objects, "Player1/Avatar#1"));
        Assert.Null(ObjectReference.Resolve(t.Device.Objects, "Avatar#3"));
        // The number counts only matches of the whole path: Player1 has a single avatar, so #2
        // finds nothing although two avatars exist.
        Assert.Null(ObjectReference.Resolve(t.Device.Objects, "Player1/Avatar#2"));
        Assert.Null(ObjectReference.Resolve(t.Device.Objects, "Player3/Avatar"));
        // Hidden objects are not counted: the second avatar becomes the first one visible.
        first.SetActive(false);
        Assert.Same(second, ObjectReference.Resolve(t.Device.Objects, "Avatar"));
        Assert.Null(ObjectReference.Resolve(t.Device.Objects, "Avatar#2"));
        // ShortestFor is the way back from object to reference. It adds a number only when the
        // plain name would find another object, so the answer changes with what is visible.
        Assert.Equal("Avatar", ObjectReference.ShortestFor(t.Device.Objects, second));
        first.SetActive(true);
        Assert.Equal("Avatar#2", ObjectReference.ShortestFor(t.Device.Objects, second));
    }

    /// <summary>
    /// Parses the script and plays it for at most the given number of frames, stopping as soon as
    /// the runner has an exit code. The callback gets the frame index and runs before the script's
    /// turn, outside Device.Enter(), so it must enter the device itself to change objects.
    /// </summary>
    private static ScriptRunner Run(TestDevice t, string script, int frames, Action<int>? everyFrame = null)
    {
        var (steps, error) = ScriptParser.Parse(script);
        Assert.Null(error);
        // With the device's clock, wait-for limits are measured in virtual time and do not depend
        // on how fast the test runs.
        var runner = new ScriptRunner(steps!, () => t.Device.Clock.Now);
        for (int i = 0; i < frames && runner.ExitCode is null; i++)
        {
            everyFrame?.Invoke(i);
            runner.BeforeFrame(t.Device);
            t.Host.Step();
        }
        return runner;
    }

    [Fact]
    public void TapAimsByPathAndWaitForWaitsUntilTheObjectIsShown()
    {
        using var t = new TestDevice();
        var (first, second) = TwoPanels(t);
        var taps = new List<string>();
        using (t.Device.Enter())
        {
            first.GetComponent<Button>()!.AddListener(() => taps.Add("first"));
            second.GetComponent<Button>()!.AddListener(() => taps.Add("second"));
            // Hiding the panel hides the avatar in it, so Player2/Avatar does not resolve until
            // the panel is shown.
            second.Parent!.SetActive(false);
        }
        // The second panel appears, fading in, after a second.
        var runner = Run(t, "wait-for Player2/Avatar 5\ntap Avatar#2\nwait 0.2\ntap Player1/Avatar\nwait 0.2\nquit", 600, frame =>
        {
            using var _ = t.Device.Enter();
            var panel = second.Parent!;
            // Frame 60 is about one second in, well within the 5 s limit. Alpha then climbs from
            // 0.1 by 0.05 a frame and is full after about 18 more frames, so the object is active
            // for a while before it is fully shown.
            if (frame == 60) { panel.SetActive(true); panel.Alpha = 0.1f; }
            if (frame > 60) panel.Alpha = Math.Min(1, panel.Alpha + 0.05f);
            // Nothing may be tapped before the panel is shown enough.
            if (taps.Count > 0 && frame <= 60) throw new InvalidOperationException("tapped before the panel showed");
        });
        Assert.Equal(0, runner.ExitCode);
        // "second" comes first: Avatar#2 hit the avatar in Player2, and the path then picked out
        // the one in Player1.
        Assert.Equal(["second", "first"], taps);
    }

    [Fact]
    public void WaitForFailsWithTheNameWhenTheObjectNeverShows()
    {
        using var t = new TestDevice();
        // The limit of 600 frames lies well beyond 2 s, so it is wait-for that ends the run, and
        // quit is never reached.
        var runner = Run(t, "wait-for Menu 2\nquit", 600);
        Assert.Equal(1, runner.ExitCode);
        Assert.Equal("script line 1: expected \"Menu\" visible within 2 s, saw none", runner.Failure);
        // It gave up once its limit had passed, not before.
        Assert.InRange(t.Device.Clock.Now, 2, 2.2);
    }

    [Fact]
    public void ListObjectsNamesWhatCanBeAimedAtAndWhatIsCovered()
    {
        using var t = new TestDevice();
        var (first, _) = TwoPanels(t);
        using (t.Device.Enter())
        {
            // Created after the panels and stretched over the screen, so it lies over both avatars
            // and they are listed as covered. The title comes later still and is not.
            var cover = t.Device.CreateObject("Dim");
            cover.Stretch = true;
            cover.AddComponent<Image>();
            var label = t.Device.CreateObject("Title").AddComponent<Text>();
            label.Content = "Settings";
        }
        var lines = new List<string>();
        var (steps, _) = ScriptParser.Parse("list-objects");
        var runner = new ScriptRunner(steps!) { Output = lines.Add };
        // One call is enough, as list-objects writes its lines at once; no frame is stepped.
        runner.BeforeFrame(t.Device);
        Assert.Equal(3, lines.Count);
        // The position is in screen coordinates: 640 - 300 = 340 here and 640 + 300 = 940 for the
        // second. The last column gives the full path.
        Assert.Matches(@"^Avatar\s+button, covered\s+at 340,360\s+Player1/Avatar$", lines[0]);
        Assert.Matches(@"^Avatar#2\s+button, covered\s+at 940,360\s+Player2/Avatar$", lines[1]);
        Assert.Matches("^Title\\s+text \"Settings\"", lines[2]);
    }

    [Fact]
    public void AScriptTapsTypesAndChecks()
    {
        using var t = new TestDevice();
        Text label;
        using (t.Device.Enter())
        {
            var button = t.Device.CreateObject("Play");
            button.AddComponent<Image>();
            label = t.Device.CreateObject("Label").AddComponent<Text>();
            // Moved away from the centre so that the label, created after the button, does not lie
            // over it.
            label.Owner.Position = new System.Numerics.Vector2(0, 200);
            button.AddComponent<Button>().AddListener(() => label.Content = "pressed");
            var field = t.Device.CreateObject("Name");
            field.Position = new System.Numerics.Vector2(0, -200);
            field.AddComponent<InputField>();
        }
        // The text after the name runs to the end of the line, spaces included. The sixth line is
        // meant to fail, since the label says "pressed" by then, which shows that the first five
        // passed.
        var (steps, error) = ScriptParser.Parse("tap Play\nwait 0.5\nexpect-text Label pressed\ntype Name Ada Lovelace\nexpect-text Name Ada Lovelace\nexpect-text Label nope\nquit");
        Assert.Null(error);
        var runner = new ScriptRunner(steps!);
        for (int i = 0; i < 200 && runner.ExitCode is null; i++)
        {
            runner.BeforeFrame(t.Device);
            t.Host.Step();
        }
        Assert.Equal(1, runner.ExitCode);
        Assert.Equal("script line 6: expected text \"nope\" in \"Label\", saw \"pressed\"", runner.Failure);
    }

    /// <summary>
    /// In the first case the game quits with steps left over, which fails and names the next one.
    /// In the second the quit comes from the last step, so nothing is left undone. In the third the
    /// script's own quit ends it, and the step after it is never tried.
    /// </summary>
    [Theory]
    [InlineData("key Escape\nwait 1\nexpect-visible Play", 1, "script line 2: the game quit before this step (wait)")]
    [InlineData("wait 0.2\nkey Escape", 0, null)]
    [InlineData("quit\nexpect-visible Nothing", 0, null)]
    public void AScriptTheGameQuitsBeforeItsLastStepFails(string script, int exitCode, string? failure)
    {
        using var t = new TestDevice();
        using (t.Device.Enter())
            t.Device.CreateObject("Play").AddComponent<QuitOnEscape>();
        var (steps, error) = ScriptParser.Parse(script);
        Assert.Null(error);
        var runner = new ScriptRunner(steps!);
        // The hosts' loop, on the virtual clock: frames until the game quits or the script ends.
        for (int i = 0; i < 600 && !t.Device.QuitRequested; i++)
        {
            runner.BeforeFrame(t.Device);
            if (runner.ExitCode is not null) break;
            t.Host.Step();
        }
        // The loop can end because the game quit, with no exit code set yet; Finish settles the
        // result from the steps still left.
        Assert.Equal(exitCode, runner.Finish());
        Assert.Equal(failure, runner.Failure);
    }

    private sealed class QuitOnEscape : Component
    {
        /// <summary>
        /// The script's "key Escape" arrives here as BackPressed, which lets a script make the game
        /// quit.
        /// </summary>
        protected override void Update()
        {
            if (Device.Input.BackPressed) Device.Quit();
        }
    }
}
