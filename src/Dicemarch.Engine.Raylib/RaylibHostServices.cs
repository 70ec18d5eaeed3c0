/*
 * Serves the engine's screenshot and clipboard requests; the picture comes from the callback given
 * at construction, so this class needs no knowledge of how the canvas is drawn.
 */
using Raylib_cs;
using RayImage = Raylib_cs.Image;

namespace Dicemarch.Engine.Raylib;

/// <summary>Screenshots of the canvas (read from a render texture) and the desktop clipboard, through Raylib.</summary>
public sealed unsafe class RaylibHostServices(Func<RayImage> readCanvas) : IHostServices
{
    public bool CaptureScreenshot(string path, out string? error)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = "screenshots are PNG files: give the path a .png ending";
            return false;
        }
        try
        {
            // The full path is taken first so that a bare name such as "shot.png" yields the
            // current directory rather than an empty folder.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        // The callback hands over ownership of the image, so the finally block unloads it whether
        // or not the export works.
        var image = readCanvas();
        try
        {
            if (!Raylib_cs.Raylib.ExportImage(image, path))
            {
                error = "the PNG could not be written";
                return false;
            }
            error = null;
            return true;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public string? GetClipboard()
    {
        string? text = Raylib_cs.Raylib.GetClipboardText_();
        // An empty clipboard is reported as null, the same as no text.
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetClipboard(string text) => Raylib_cs.Raylib.SetClipboardText(text);
}
