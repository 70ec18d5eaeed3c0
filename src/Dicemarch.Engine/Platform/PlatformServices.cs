using System.Diagnostics;

namespace Dicemarch.Engine;

/// <summary>The device's ties to the desktop: pictures from the network, screenshots, vibration, the browser, the clipboard.</summary>
public sealed class PlatformServices
{
    private readonly Device device;

    internal PlatformServices(Device device) => this.device = device;

    /// <summary>Set by the host.</summary>
    public IHostServices Host { get; set; } = new HeadlessHostServices();

    /// <summary>Addresses opened in the browser (tests read them).</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>Downloads a picture; see <see cref="PictureDownloader"/>.</summary>
    public void DownloadPicture(string url, Action<Picture> onDone, Action<string> onError) =>
        PictureDownloader.Download(device, url, onDone, onError);

    /// <summary>Captures the screen to a PNG; logs a warning and returns false when the host cannot.</summary>
    public bool CaptureScreenshot(string path)
    {
        if (Host.CaptureScreenshot(path, out string? error)) return true;
        device.Log.Warning($"screenshot {path} not taken: {error}");
        return false;
    }

    /// <summary>The desktop's vibration: a short shake of what asked for it.</summary>
    public void Vibrate(SceneObject target)
    {
        if (target.IsDestroyed) return;
        var shake = target.GetComponent<ShakeEffect>() ?? target.AddComponent<ShakeEffect>();
        shake.Begin();
    }

    /// <summary>Opens a web address in the user's browser (http and https only).</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            device.Log.Warning($"not opening {url}: only web addresses are opened");
            return;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            device.Log.Warning($"could not open a browser for {uri}: {e.Message}");
        }
    }

    public string? GetClipboard() => Host.GetClipboard();

    public void SetClipboard(string text) => Host.SetClipboard(text);

    public void Quit() => device.Quit();
}
