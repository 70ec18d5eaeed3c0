/*
 * Formats each message into one timestamped line, sends it to the console and the log file, and
 * then tells subscribers. Info, Warning and Error all go through Write, which does its recording
 * and output under one lock so that lines from different threads do not mix. Trouble with the file
 * turns file output off, while the console and the event carry on.
 */
namespace Dicemarch.Engine;

/// <summary>
/// The device's log: one line per message to the console and to dicemarch.log in the data folder.
/// Safe to call from any thread.
/// </summary>
public sealed class Logger
{
    private readonly object gate = new();
    private readonly string name;
    private readonly bool toConsole;
    /// <summary>
    /// Null when the file could not be opened or a later write failed; it is not reopened after
    /// that.
    /// </summary>
    private StreamWriter? file;

    public Logger(string name, string dataDirectory, bool toConsole = true)
    {
        this.name = name;
        this.toConsole = toConsole;
        FilePath = Path.Combine(dataDirectory, "dicemarch.log");
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // Appends to earlier runs' lines, and AutoFlush pushes each line out at once, so
            // nothing waits for a flush or dispose.
            file = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            if (toConsole) Console.Error.WriteLine($"[{name}] warning: cannot write the log file {FilePath}: {e.Message}");
        }
    }

    public string FilePath { get; }

    /// <summary>Warnings and errors logged so far (tests read them).</summary>
    public List<string> Problems { get; } = [];

    /// <summary>Raised for every line (after it is written).</summary>
    public event Action<LogLevel, string>? Logged;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    private void Write(LogLevel level, string message)
    {
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{name}] {LevelText(level)}{message}";
        lock (gate)
        {
            if (level != LogLevel.Info) Problems.Add(message);
            if (toConsole)
            {
                if (level == LogLevel.Info) Console.WriteLine(line); else Console.Error.WriteLine(line);
            }
            try { file?.WriteLine(line); }
            catch (IOException) { file = null; }
        }
        // Raised outside the lock on the thread that logged, so a slow handler does not hold up
        // other writers, but handlers can run concurrently.
        Logged?.Invoke(level, message);
    }

    private static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };
}

public enum LogLevel { Info, Warning, Error }
