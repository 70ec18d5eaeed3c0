using System.Diagnostics;

namespace Dicemarch;

/// <summary>What the embedded server wrote to its error output, read as it comes so it never fills the pipe; the last line says why a start failed.</summary>
internal sealed class ServerErrorLines
{
    private const int Kept = 20;
    private readonly Queue<string> lines = new();
    private readonly Task reading;

    private volatile bool serving;

    public ServerErrorLines(Process process) => reading = Task.Run(() => Read(process));

    /// <summary>The server is up: from now on what it says goes to the console, as a server's errors always did.</summary>
    public void Serving() => serving = true;

    public void WaitForEnd() => reading.Wait(TimeSpan.FromSeconds(5));

    /// <summary>One sentence for the player.</summary>
    public string Reason(bool lan)
    {
        WaitForEnd();
        string[] seen;
        lock (lines) seen = [.. lines];
        if (seen.Any(l => l.Contains("address already in use", StringComparison.OrdinalIgnoreCase)))
            return $"port {(lan ? EmbeddedServer.LanPort : 0)} is already in use";
        const string Prefix = "Dicemarch server could not start: ";
        string? told = seen.LastOrDefault(l => l.StartsWith(Prefix, StringComparison.Ordinal));
        return told?[Prefix.Length..] ?? seen.LastOrDefault(l => l.Trim().Length > 0)?.Trim() ?? "it ended without saying why";
    }

    private async Task Read(Process process)
    {
        try
        {
            while (await process.StandardError.ReadLineAsync() is { } line)
            {
                lock (lines)
                {
                    lines.Enqueue(line);
                    if (lines.Count > Kept) lines.Dequeue();
                }
                // A failed start is told once, by the game, in one sentence.
                if (serving) Console.Error.WriteLine(line);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The server has gone.
        }
    }
}
