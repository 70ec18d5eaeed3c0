/*
 * Plays the game from written scripts of waits, taps, checks and screenshots, then judges each run
 * by its exit code, its output and pixels of the saved pictures. A test keeps its scripts, its
 * shots and the game's data directory under one folder, made in the constructor and removed in
 * Dispose. Play saves a script and starts the game on that data directory, so a second run in the
 * same test finds what the first one stored. Pixels are looked up in 1280 x 720 canvas
 * coordinates, whatever size the window opened at.
 */
using Dicemarch.Engine.Raylib.Tests;

namespace Dicemarch.EndToEnd.Tests;

/// <summary>The game in its window, driven by a script as a player would go: sign in, menu, an offline match.</summary>
public class WindowedScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh GUID keeps one test's stored profile
    /// and shots out of another's.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dicemarch-e2e", Guid.NewGuid().ToString("N"));

    public WindowedScriptTests() => Directory.CreateDirectory(folder);

    [SkippableFact]
    public async Task AGuestSignsInAndStartsAnOfflineMatchInTheWindow()
    {
        // Skipped only when both variables are unset or empty; an X11 or a Wayland session alone
        // is enough.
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
        // Only the file size is tested, so this proves that a picture of some detail was saved at
        // each stage, not what it shows.
        foreach (string shot in new[] { "login", "menu", "setup", "match" })
            Assert.True(new FileInfo(Path.Combine(shots, shot + ".png")).Length > 10_000, $"{shot}.png is missing or empty");
    }

    // No server answers on the discard port of loopback.
    private const string DeadServer = "http://127.0.0.1:9";

    /// <summary>
    /// Must come first in a test, before Play starts a game that needs a window.
    /// </summary>
    private static void SkipWithoutDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run the tests under xvfb-run (./test.sh does)");

    /// <summary>
    /// The name only labels the script file, so two calls in one test need different names to keep
    /// both scripts. The extra args follow the shared options, and the data directory is the same
    /// for every call in a test.
    /// </summary>
    private Task<GameProcess.Result> Play(string name, string script, params string[] args)
    {
        string path = Path.Combine(folder, name + ".txt");
        File.WriteAllText(path, script);
        return GameProcess.RunAsync(["--data", Path.Combine(folder, "data"), "--seed", "3", "--script", path, .. args],
            new Dictionary<string, string?> { ["LP_NUM_THREADS"] = "0" });
    }

    /// <summary>
    /// White fails on its blue channel, and gold dimmed to half fails on red: (230,180,60) passes,
    /// (115,90,30) does not.
    /// </summary>
    private static bool IsGold((byte R, byte G, byte B) c) => c.R > 180 && c.G > 120 && c.B < 110;

    /// <summary>
    /// Sum of the three channels, from 0 for black to 765 for white.
    /// </summary>
    private static int Brightness(Screenshot shot, int x, int y)
    {
        var (r, g, b) = shot.AtCanvas(x, y);
        return r + g + b;
    }

    /// <summary>
    /// The first Escape closes the log-in dialog, the second raises the quit question, and the
    /// third raises it again after Cancel. Confirming then ends the game during the last wait,
    /// which leaves the final expect-visible without a game to run in.
    /// </summary>
    [SkippableFact]
    public async Task EscapeClosesTheTopWindowThenAsksAndAScriptTheGameQuitBeforeItsEndFails()
    {
        SkipWithoutDisplay();
        string shots = Path.Combine(folder, "shots");
        var run = await Play("escape", $"""
            wait 2.5
            tap EmailLoginButton
            wait 0.6
            expect-visible IdLoginDialog
            screenshot {shots}/dialog.png
            key Escape
            wait 0.6
            screenshot {shots}/closed.png
            key Escape
            wait 0.6
            expect-visible QuitDialog
            screenshot {shots}/ask.png
            tap QuitCancelButton
            wait 0.6
            screenshot {shots}/cancelled.png
            key Escape
            wait 0.6
            tap QuitConfirmButton
            wait 1
            expect-visible GuestButton
            """, "--server", DeadServer);

        // Exit code 1 is the wanted result here: a script with steps left over must not count as
        // passed just because the game closed normally.
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}: {run.All}");
        Assert.Contains("the game quit before this step", run.Error);
        // A point of the e-mail button's gold face lies under the log-in dialog: gold once Escape
        // closed the dialog, dimmed under the quit question, gold again after Cancel.
        var dialog = Screenshot.Load(Path.Combine(shots, "dialog.png"));
        var closed = Screenshot.Load(Path.Combine(shots, "closed.png"));
        var ask = Screenshot.Load(Path.Combine(shots, "ask.png"));
        var cancelled = Screenshot.Load(Path.Combine(shots, "cancelled.png"));
        // In a window of 1632 x 918 this canvas point is read at pixel (765, 721).
        Assert.False(IsGold(dialog.AtCanvas(600, 566)), "the log-in dialog did not cover the e-mail button");
        Assert.True(IsGold(closed.AtCanvas(600, 566)), $"the e-mail button is {closed.AtCanvas(600, 566)} after Escape: the log-in dialog is still open");
        // The drop is measured against the same pixel without the question: a gold of 470 in sum
        // must fall below 320.
        Assert.True(Brightness(ask, 600, 566) < Brightness(closed, 600, 566) - 150, "the quit question does not dim the screen");
        // Red has to lead both other channels by more than 80, so a white, grey or gold pixel
        // fails.
        var (r, g, b) = ask.AtCanvas(750, 418);
        Assert.True(r > g + 80 && r > b + 80, $"the Quit button is ({r},{g},{b}), not red");
        Assert.True(IsGold(cancelled.AtCanvas(600, 566)), $"the e-mail button is {cancelled.AtCanvas(600, 566)}: Cancel did not close the quit question");
    }

    /// <summary>
    /// The order of the runs matters: the first leaves a guest profile in the data directory, and
    /// the second starts on that directory with a server address where nothing answers.
    /// </summary>
    [SkippableFact]
    public async Task AReturningPlayerWhoseServerIsDownPlaysOfflineUnderTheStoredName()
    {
        SkipWithoutDisplay();
        string shots = Path.Combine(folder, "shots");
        // First a guest sign-in on the game's own server, which keeps the profile on this computer.
        var first = await Play("sign-in", $"""
            wait 2.5
            tap GuestButton
            wait 6
            expect-visible PlayOfflineTile
            quit
            """);
        Assert.True(first.ExitCode == 0, first.All);
        // Joins all files at the top of the data directory, so the test need not know which one
        // holds the profile. Subfolders are not searched.
        string settings = string.Join("\n", Directory.GetFiles(Path.Combine(folder, "data"), "*", SearchOption.TopDirectoryOnly).Select(File.ReadAllText));
        var name = System.Text.RegularExpressions.Regex.Match(settings, @"Guest\d{6}").Value;
        Assert.False(string.IsNullOrEmpty(name), "the guest's name was not kept on this computer");

        // Then the server is gone: the sign-in at start fails, and the connection dialog offers offline play.
        var second = await Play("offline", $"""
            wait 4
            expect-visible ConnectionLostOfflineButton
            screenshot {shots}/lost.png
            tap ConnectionLostOfflineButton
            wait 2.5
            expect-visible StartButton
            expect-text PlayerName {name}
            screenshot {shots}/setup.png
            tap StartButton
            wait 4
            expect-visible Dice0
            screenshot {shots}/match.png
            quit
            """, "--server", DeadServer);
        // Exit code 0 also covers the expect-text step, so the name shown in the second run is the
        // one read from the first run's files.
        Assert.True(second.ExitCode == 0, second.All);
        var lost = Screenshot.Load(Path.Combine(shots, "lost.png"));
        var (r, g, b) = lost.AtCanvas(560, 512);
        Assert.True(b > r + 40 && b > 150, $"the Play offline button is ({r},{g},{b}), not indigo");
        var setup = Screenshot.Load(Path.Combine(shots, "setup.png"));
        (r, g, b) = setup.AtCanvas(520, 615);
        Assert.True(g > r + 60 && g > b + 40, $"the setup's start button is ({r},{g},{b}), not green");
    }

    public void Dispose()
    {
        // Runs after failed tests too, so set this variable to any value before a run whose
        // pictures you want to look at.
        if (Environment.GetEnvironmentVariable("DICEMARCH_KEEP_SHOTS") is null) Directory.Delete(folder, recursive: true);
    }
}
