namespace Dicemarch.EndToEnd.Tests;

/// <summary>The game in its window, driven by a script as a player would go: sign in, menu, an offline match.</summary>
public class WindowedScriptTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dicemarch-e2e", Guid.NewGuid().ToString("N"));

    public WindowedScriptTests() => Directory.CreateDirectory(folder);

    [SkippableFact]
    public async Task AGuestSignsInAndStartsAnOfflineMatchInTheWindow()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run the tests under xvfb-run (./test.sh does)");
        string shots = Path.Combine(folder, "shots");
        string script = Path.Combine(folder, "guest-offline.txt");
        File.WriteAllText(script, $"""
            wait 2.5
            expect-visible GuestButton
            screenshot {shots}/login.png
            tap GuestButton
            wait 6
            expect-visible PlayOfflineTile
            screenshot {shots}/menu.png
            tap PlayOfflineTile
            wait 1
            screenshot {shots}/setup.png
            tap StartButton
            wait 4
            expect-visible Dice0
            screenshot {shots}/match.png
            quit
            """);
        var run = await GameProcess.RunAsync(["--data", Path.Combine(folder, "data"), "--seed", "2", "--script", script],
            new Dictionary<string, string?> { ["LP_NUM_THREADS"] = "0" });
        Assert.True(run.ExitCode == 0, run.All);
        foreach (string shot in new[] { "login", "menu", "setup", "match" })
            Assert.True(new FileInfo(Path.Combine(shots, shot + ".png")).Length > 10_000, $"{shot}.png is missing or empty");
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("DICEMARCH_KEEP_SHOTS") is null) Directory.Delete(folder, recursive: true);
    }
}
