namespace Dicemarch.Engine;

/// <summary>What only a host can do: capture the screen and reach the clipboard.</summary>
public interface IHostServices
{
    /// <summary>Writes what the window shows to a PNG file; false (with a reason) when it cannot.</summary>
    bool CaptureScreenshot(string path, out string? error);

    string? GetClipboard();

    void SetClipboard(string text);
}

/// <summary>The headless host's services: no screen to capture, a clipboard kept in memory.</summary>
public sealed class HeadlessHostServices : IHostServices
{
    private string? clipboard;

    public bool CaptureScreenshot(string path, out string? error)
    {
        error = "screenshots need the windowed host";
        return false;
    }

    public string? GetClipboard() => clipboard;

    public void SetClipboard(string text) => clipboard = text;
}
