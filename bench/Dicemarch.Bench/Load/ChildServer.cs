using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Dicemarch.Bench.Load;

/// <summary>
/// A server run in a child process (this benchmark started with a serving verb), so the clients
/// and the server do not share a thread pool. Its memory is read from /proc.
/// </summary>
public sealed partial class ChildServer : IDisposable
{
    private readonly Process process;

    private ChildServer(Process process, string url)
    {
        this.process = process;
        Url = url;
    }

    public string Url { get; }

    public static async Task<ChildServer> StartAsync(string verb, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ChildServer).Assembly.Location);
        start.ArgumentList.Add(verb);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        // As the standalone server runs: server GC.
        start.Environment["DOTNET_gcServer"] = "1";
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the server process");
        using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(expiry.Token) is { } line)
        {
            if (ListeningUrl().Match(line) is { Success: true } found)
            {
                _ = DrainAsync(process.StandardOutput);
                return new ChildServer(process, found.Value);
            }
        }
        process.Kill(entireProcessTree: true);
        throw new InvalidOperationException($"the {verb} process ended without saying where it listens");
    }

    /// <summary>Resident memory now, in bytes.</summary>
    public long ResidentBytes => StatusKilobytes("VmRSS:") * 1024;

    /// <summary>Highest resident memory so far, in bytes.</summary>
    public long PeakResidentBytes => StatusKilobytes("VmHWM:") * 1024;

    public void Dispose()
    {
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(10_000);
        process.Dispose();
    }

    private long StatusKilobytes(string field)
    {
        foreach (string line in File.ReadLines($"/proc/{process.Id}/status"))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return long.Parse(line[field.Length..].Trim().Split(' ')[0]);
        return 0;
    }

    private static async Task DrainAsync(StreamReader output)
    {
        while (await output.ReadLineAsync() is not null) { }
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:\d+")]
    private static partial Regex ListeningUrl();
}
