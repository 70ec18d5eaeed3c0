using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Dicemarch.Server.Tests.Hosting;

/// <summary>
/// The standalone server as a child process, for what only a whole process shows: its exit code,
/// what it prints, and how it lives under the operating system's limits.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> output = new();
    private readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // A folder the caller gave stays when the process goes.
    private readonly bool ownsData;

    private ServerProcess(Process process, string dataDirectory, bool ownsData)
    {
        this.process = process;
        DataDirectory = dataDirectory;
        this.ownsData = ownsData;
    }

    public string DataDirectory { get; }

    /// <summary>Every line of stdout and stderr so far, in arrival order per stream.</summary>
    public IReadOnlyCollection<string> Output => output;

    /// <param name="openFiles">When set, the process runs with this descriptor limit (soft and hard).</param>
    /// <param name="dataDirectory">The data folder, kept afterwards; a new one, deleted afterwards, when null.</param>
    public static ServerProcess Start(IEnumerable<string> arguments, int? openFiles = null, string? dataDirectory = null)
    {
        string folder = dataDirectory ?? Path.Combine(Path.GetTempPath(), "dicemarch-proc-" + Guid.NewGuid().ToString("N"));
        string dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (openFiles is { } limit)
        {
            info.FileName = "prlimit";
            info.ArgumentList.Add($"--nofile={limit}:{limit}");
            info.ArgumentList.Add("--");
            info.ArgumentList.Add(dotnet);
        }
        else
        {
            info.FileName = dotnet;
        }
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Dicemarch.Server.dll"));
        foreach (string argument in (string[])["--urls", "http://127.0.0.1:0", "--data", folder, .. arguments]) info.ArgumentList.Add(argument);
        var process = new Process { StartInfo = info };
        var server = new ServerProcess(process, folder, ownsData: dataDirectory is null);
        process.OutputDataReceived += (_, e) => server.Received(e.Data);
        process.ErrorDataReceived += (_, e) => server.Received(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    /// <summary>The address the server listens on, once it says so.</summary>
    public Task<string> UrlAsync(TimeSpan timeout) => listening.Task.WaitAsync(timeout);

    public bool HasExited => process.HasExited;

    public async Task<int> ExitCodeAsync(TimeSpan timeout)
    {
        using var expiry = new CancellationTokenSource(timeout);
        await process.WaitForExitAsync(expiry.Token);
        return process.ExitCode;
    }

    private void Received(string? line)
    {
        if (line is null) return;
        output.Enqueue(line);
        if (ListeningLine().Match(line) is { Success: true } match) listening.TrySetResult(match.Groups[1].Value);
    }

    [GeneratedRegex(@"listening on (http://[^,;\s]+)")]
    private static partial Regex ListeningLine();

    /// <summary>Ends the process with SIGKILL: it runs nothing more, says nothing to anybody.</summary>
    public async Task KillAsync()
    {
        if (process.HasExited) return;
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        process.Dispose();
        if (ownsData) try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }
}
