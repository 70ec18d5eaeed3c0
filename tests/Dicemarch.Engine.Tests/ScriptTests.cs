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
}
