using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Dicemarch.EndToEnd.Tests;

/// <summary>The server the game starts for itself runs in a process of its own and never outlives the game.</summary>
public partial class GameServerProcessTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dicemarch-e2e", Guid.NewGuid().ToString("N"));

    public GameServerProcessTests() => Directory.CreateDirectory(folder);

    [Fact]
    public async Task The_server_ends_with_the_game_even_when_the_game_is_killed()
    {
        string script = Path.Combine(folder, "play.txt");
        File.WriteAllText(script, "wait-for GuestButton 30\ntap GuestButton\nwait-for PlayOfflineTile 30\nwait 600\n");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { GameProcess.ExecutablePath, "--headless", "--data", Path.Combine(folder, "data"), "--script", script }) start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        _ = game.StandardError.ReadToEndAsync();
        using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        int serverId = 0;
        try
        {
            while (serverId == 0 && await game.StandardOutput.ReadLineAsync(expiry.Token) is { } line)
                if (ServerLine().Match(line) is { Success: true } found) serverId = int.Parse(found.Groups[1].Value);
            Assert.True(serverId > 0, "the game never said where its server listens");
            using var server = Process.GetProcessById(serverId);
            Assert.NotEqual(game.Id, server.Id);
            Assert.False(server.HasExited);

            game.Kill();
            await game.WaitForExitAsync(expiry.Token);
            // Its input closed with the game: the server stops by itself.
            await server.WaitForExitAsync(expiry.Token);
            Assert.True(server.HasExited);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            if (serverId > 0) try { Process.GetProcessById(serverId).Kill(); } catch (ArgumentException) { }
        }
    }

    [Fact]
    public async Task A_server_that_cannot_start_is_told_in_one_sentence_and_the_game_plays_on()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // A file where the server's folder should be: it cannot keep its files.
        File.WriteAllText(Path.Combine(data, "server"), "");
        string script = Path.Combine(folder, "offline.txt");
        File.WriteAllText(script, "wait 3\nquit\n");

        var run = await GameProcess.RunAsync(["--headless", "--data", data, "--script", script]);

        Assert.True(run.ExitCode == 0, run.All);
        var told = run.Error.Split('\n').Where(l => l.StartsWith("Dicemarch:", StringComparison.Ordinal)).ToList();
        Assert.Single(told);
        Assert.StartsWith("Dicemarch: the game's server could not start (", told[0]);
        Assert.EndsWith("; playing online is not available in this run.", told[0].TrimEnd());
        // The server's own lines and stack traces stay out of the player's sight.
        Assert.DoesNotContain("   at ", run.All);
    }

    [GeneratedRegex(@"the game's server listens at http://127\.0\.0\.1:\d+ \(process (\d+)\)")]
    private static partial Regex ServerLine();

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
