using Dicemarch.Engine;

namespace Dicemarch.Engine.Tests;

public class ScriptTests
{
    [Theory]
    [InlineData("fly Start", "unknown step \"fly\"")]
    [InlineData("wait soon", "wait needs a number")]
    [InlineData("key Banana", "unknown key \"Banana\"")]
    [InlineData("tap", "tap needs a name")]
    public void BadScriptsNameTheLine(string line, string message)
    {
        var (steps, error) = ScriptParser.Parse("# comment\n\n" + line);
        Assert.Null(steps);
        Assert.StartsWith("line 3: ", error);
        Assert.Contains(message, error);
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
            label.Owner.Position = new System.Numerics.Vector2(0, 200);
            button.AddComponent<Button>().AddListener(() => label.Content = "pressed");
            var field = t.Device.CreateObject("Name");
            field.Position = new System.Numerics.Vector2(0, -200);
            field.AddComponent<InputField>();
        }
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
        Assert.Equal(exitCode, runner.Finish());
        Assert.Equal(failure, runner.Failure);
    }

    private sealed class QuitOnEscape : Component
    {
        protected override void Update()
        {
            if (Device.Input.BackPressed) Device.Quit();
        }
    }
}
