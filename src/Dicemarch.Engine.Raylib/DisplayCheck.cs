namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Opening a window without a display kills the process in native code, so the host looks for one first.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display found: run under a desktop session, xvfb-run, or pass --headless";

    /// <summary>The exit code for a run that needed a window and had no display.</summary>
    public const int NoDisplayExitCode = 3;

    public static bool HasDisplay(Func<string, string?>? environment = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }
}
