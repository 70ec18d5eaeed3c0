namespace Dicemarch.Engine;

/// <summary>How a device is set up: its name (for logs), data folder and random seed.</summary>
public sealed record DeviceOptions(string Name, string DataDirectory, int? Seed = null, bool LogToConsole = true)
{
    /// <summary>The user's data folder for the game: $XDG_DATA_HOME/dicemarch or ~/.local/share/dicemarch.</summary>
    public static string DefaultDataDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "dicemarch");
    }
}
