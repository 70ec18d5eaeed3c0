using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Dicemarch.Bench.Load;

/// <summary>
/// A server run in a child process (this benchmark started with a serving verb, or the standalone
/// server), so the clients and the server do not share a thread pool. Its memory is read from /proc.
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

    public static Task<ChildServer> StartAsync(string verb, params string[] args) =>
        StartAssemblyAsync(typeof(ChildServer).Assembly.Location, [verb, .. args], null);

    /// <summary>As <see cref="StartAsync"/>, with everything the server writes after it listens kept in <paramref name="logFile"/>.</summary>
    public static Task<ChildServer> StartLoggedAsync(string logFile, string verb, params string[] args) =>
        StartAssemblyAsync(typeof(ChildServer).Assembly.Location, [verb, .. args], null, logFile: logFile);

    /// <param name="cores">When above 0, the child runs on the first that many cores only (taskset); the runtime sizes its pools to them.</param>
    public static Task<ChildServer> StartOnCoresAsync(int cores, string verb, params string[] args) =>
        StartAssemblyAsync(typeof(ChildServer).Assembly.Location, [verb, .. args], null, cores);

    /// <summary>The standalone server, as an operator runs it, with its own command line.</summary>
    public static Task<ChildServer> StartStandaloneAsync(params string[] args) =>
        StartAssemblyAsync(Path.Combine(AppContext.BaseDirectory, "Dicemarch.Server.dll"), args, null);

    /// <param name="descriptorLimit">When set, the child runs under this open-file limit (ulimit -n).</param>
    public static async Task<ChildServer> StartAssemblyAsync(string assembly, string[] args, int? descriptorLimit, int cores = 0, string? logFile = null)
    {
        var start = new ProcessStartInfo(cores > 0 ? "taskset" : descriptorLimit is null ? "dotnet" : "prlimit") { RedirectStandardOutput = true, UseShellExecute = false };
        if (cores > 0)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cores == 1 ? "0" : $"0-{cores - 1}");
            start.ArgumentList.Add(descriptorLimit is null ? "dotnet" : "prlimit");
        }
        if (descriptorLimit is { } limit)
        {
            start.ArgumentList.Add($"--nofile={limit}");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(assembly);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        // As the standalone server runs: server GC.
        start.Environment["DOTNET_gcServer"] = "1";
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the server process");
        using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(expiry.Token) is { } line)
        {
            if (ListeningUrl().Match(line) is { Success: true } found)
            {
                var server = new ChildServer(process, found.Value);
                _ = server.DrainAsync(logFile);
                return server;
            }
        }
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        throw new InvalidOperationException($"the server process {Path.GetFileName(assembly)} {string.Join(' ', args)} ended without saying where it listens");
    }

    /// <summary>Resident memory now, in bytes.</summary>
    public long ResidentBytes => StatusKilobytes("VmRSS:") * 1024;

    /// <summary>Open file descriptors of the server process now.</summary>
    public int OpenDescriptors
    {
        get
        {
            try { return Directory.GetFileSystemEntries($"/proc/{process.Id}/fd").Length; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        }
    }

    /// <summary>Highest resident memory so far, in bytes.</summary>
    public long PeakResidentBytes => StatusKilobytes("VmHWM:") * 1024;

    public int ProcessId => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>CPU time the server process has used so far, user and system.</summary>
    public TimeSpan CpuTime
    {
        get
        {
            process.Refresh();
            return process.HasExited ? TimeSpan.Zero : process.TotalProcessorTime;
        }
    }

    /// <summary>SIGKILL, as a crash or a power cut would end it: no shutdown code runs.</summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    private long StatusKilobytes(string field)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line[field.Length..].Trim().Split(' ')[0]);
        }
        catch (IOException)
        {
            // The process has ended.
        }
        return 0;
    }

    private long outputLines;

    /// <summary>Lines the server has written to its output (its log) since it said where it listens.</summary>
    public long OutputLines => Interlocked.Read(ref outputLines);

    private async Task DrainAsync(string? logFile)
    {
        await using var log = logFile is null ? null : new StreamWriter(logFile, append: true) { AutoFlush = true };
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            Interlocked.Increment(ref outputLines);
            if (log is not null) await log.WriteLineAsync(line);
        }
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:\d+")]
    private static partial Regex ListeningUrl();
}
