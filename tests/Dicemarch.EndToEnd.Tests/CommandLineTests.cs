namespace Dicemarch.EndToEnd.Tests;

/// <summary>The game run as a player or a script would run it: flags, scripts and exit codes.</summary>
public class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a folder of its own and no run
    /// sees another's data.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dicemarch-e2e", Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(folder);

    private string Script(string name, string text)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The fixed seed makes runs repeatable, and the --data folder keeps them away from the
    /// player's default one.
    /// </summary>
    private string[] Headless(string script) => ["--headless", "--data", Path.Combine(folder, "data"), "--seed", "3", "--script", script];

    [Fact]
    public async Task AScriptPassesOnWhatTheSplashShowsAndFailsOnWhatItDoesNot()
    {
        var pass = await GameProcess.RunAsync(Headless(Script("pass.txt",
            "wait 0.3\nexpect-visible LoadingIndicator\nexpect-text Title Dicemarch\nquit\n")));
        Assert.True(pass.ExitCode == 0, pass.All);

        // The second line passes and the third fails, which shows that the reported line number
        // counts from 1 and names the failing step.
        var fail = await GameProcess.RunAsync(Headless(Script("fail.txt",
            "wait 0.1\nexpect-text Title Dicemarch\nexpect-text Title Ludo\nquit\n")));
        Assert.Equal(1, fail.ExitCode);
        Assert.Contains("script line 3: expected text \"Ludo\" in \"Title\", saw \"Dicemarch\"", fail.All);
    }

    [Fact]
    public async Task EscapeOnTheSplashAsksBeforeTheGameQuits()
    {
        // There is no quit step: the last tap ends the game. Exit code 0 therefore means that
        // quitting on the final step counts as a finished script.
        var run = await GameProcess.RunAsync(Headless(Script("escape.txt", "wait 0.2\nkey Escape\nwait 0.5\nexpect-visible QuitDialog\ntap QuitConfirmButton\n")));
        Assert.True(run.ExitCode == 0, run.All);
        Assert.DoesNotContain("expected", run.All);

        // A step the game never reaches because it quit first fails the run and says which.
        var early = await GameProcess.RunAsync(Headless(Script("early.txt", "wait 0.2\nkey Escape\nwait 0.5\ntap QuitConfirmButton\nwait 30\nexpect-text Title Ludo\n")));
        Assert.True(early.ExitCode == 1, early.All);
        Assert.Contains("script line 5: the game quit before this step (wait)", early.Error);
    }

    [Theory]
    [InlineData("--bogus", "unknown option \"--bogus\"")]
    [InlineData("--seed x", "--seed needs a whole number, not \"x\"")]
    [InlineData("--data", "--data needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--replay a.json --host", "--replay plays a saved match: it takes no --server or --host")]
    public async Task ABadFlagPrintsTheErrorAndTheUsage(string args, string message)
    {
        // The arguments are split at spaces, so "--seed x" arrives as two arguments and a case
        // here cannot hold a value with a space in it.
        var run = await GameProcess.RunAsync(args.Split(' '));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
        Assert.Contains("Usage: Dicemarch", run.Error);
    }

    [Fact]
    public async Task AScriptThatDoesNotParseNamesItsLine()
    {
        var run = await GameProcess.RunAsync(Headless(Script("bad.txt", "wait 1\ndance Title\n")));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 2: unknown step \"dance\"", run.Error);

        // This file is never written, so the run fails on reading the script, not on parsing it,
        // with the same exit code.
        var missing = await GameProcess.RunAsync(Headless(Path.Combine(folder, "none.txt")));
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("cannot read the script", missing.Error);
    }

    [Fact]
    public async Task ListObjectsPrintsWhatAScriptCanAimAtBeforeTheScriptQuits()
    {
        var run = await GameProcess.RunAsync([.. Headless(Script("list.txt", "wait-for Title 10\nquit\n")), "--list-objects"]);
        Assert.True(run.ExitCode == 0, run.All);
        // The (?m) option lets ^ match at the start of any output line, since the Title object
        // need not be listed first.
        Assert.Matches("(?m)^Title +text \"Dicemarch\" +at 640,", run.Output);
    }

    [Fact]
    public async Task AReplayFileOpensStraightIntoItsMatchAndABadOneIsRefusedWithAMessage()
    {
        string[] seats = ["_BOT1", "ann", "bob"];
        var events = Enumerable.Range(1, 6).Select(i => new Dicemarch.Protocol.Rooms.ReplayEvent(i, 172,
            Dicemarch.Protocol.Realtime.WireValue.Of(i % 3), i % 3 == 0 ? 0 : i % 3, i % 3 == 0 ? "" : seats[i % 3], 300L * i)).ToList();
        var replay = new Dicemarch.Protocol.Rooms.MatchReplay("m-cli", "Classic", seats, ["Bot", "Ann", "Bob"], 1, "c", "s", [1, 2, 0], events);
        string path = Game.match.ReplayFile.Save(replay, folder);

        var run = await GameProcess.RunAsync(["--replay", path, .. Headless(Script("replay.txt",
            "wait-for ReplayControls 10\nexpect-text ReplayPause/Label Pause\nkey Space\nwait 0.2\nexpect-text ReplayPause/Label Play\nquit\n"))]);
        Assert.True(run.ExitCode == 0, run.All);

        string bad = Script("bad-replay.json", "{\"matchId\": 5");
        var refused = await GameProcess.RunAsync(["--replay", bad, .. Headless(Script("never.txt", "quit\n"))]);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains($"{bad} is not a replay file", refused.Error);
        var missing = await GameProcess.RunAsync(["--replay", Path.Combine(folder, "none.json"), "--headless"]);
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("There is no replay file at", missing.Error);
    }

    [Fact]
    public async Task WithoutADisplayTheWindowIsNotOpenedAndTheReasonIsGiven()
    {
        // Null removes a variable from the child's environment, so the test also works on a
        // desktop where both are set.
        var run = await GameProcess.RunAsync(["--data", Path.Combine(folder, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("no display found: run under a desktop session, xvfb-run, or pass --headless", run.Error);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--seed", "-5" }, true, -5)]
    [InlineData(new[] { "--seed=12" }, false, 12)]
    [InlineData(new string[0], false, null)]
    public void FlagsAreReadInBothForms(string[] args, bool headless, int? seed)
    {
        // "-5" is read as the seed because only a leading "--" marks the next argument as a flag;
        // without the flag the seed stays null.
        var (options, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.Equal(headless, options!.Headless);
        Assert.Equal(seed, options.Seed);
    }

    [Fact]
    public void TheDataFolderIsMadeAbsolute()
    {
        var (options, _) = CommandLine.Parse(["--data=rel/dir", "--script", "s.txt"]);
        Assert.Equal(Path.GetFullPath("rel/dir"), options!.DataDirectory);
        Assert.Equal("s.txt", options.ScriptPath);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing a test that has already run.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
