/*
 * Starts the game as a child process through the dotnet command and returns its exit code with the
 * text of both output streams, failing the test if the game is not built or does not exit in time.
 */
using System.Diagnostics;

namespace Dicemarch.EndToEnd.Tests;

/// <summary>Runs the built game executable (copied beside this test assembly) and collects what it printed.</summary>
public static class GameProcess
{
    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "Dicemarch.dll");

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string All => Output + Error;
    }

    public static async Task<Result> RunAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        Assert.True(File.Exists(ExecutablePath), $"the game was not built beside the tests: {ExecutablePath}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ExecutablePath);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        // The child inherits the test's environment; a null value here removes a variable from it.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs. If they were read only after the exit, a full
        // pipe would block the game and it would never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // The game is killed first, because Assert.Fail throws and would leave it running.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within 60 seconds");
        }
        return new Result(process.ExitCode, await output, await error);
    }
}
