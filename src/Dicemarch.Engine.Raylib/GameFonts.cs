namespace Dicemarch.Engine.Raylib;

/// <summary>The bundled font in its two weights, loaded once the window (and so the GL context) exists.</summary>
public sealed class GameFonts : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    private const int TextSize = 48;
    private const int DisplaySize = 128;

    private GameFonts(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
        Measurer = new FontMeasurer(regular, bold);
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }
    public FontMeasurer Measurer { get; }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>The fonts shipped beside the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>Loads both weights from <paramref name="directory"/>; throws with a clear message when a file is missing or broken.</summary>
    public static GameFonts Load(string directory)
    {
        int[] text = FontCodepoints.Text();
        int[] display = FontCodepoints.Display();
        return new GameFonts(LoadFace(Path.Combine(directory, RegularFile), text, display),
                             LoadFace(Path.Combine(directory, BoldFile), text, display));
    }

    private static FontFace LoadFace(string path, int[] text, int[] display)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostStartException($"cannot read the font {path}: {e.Message}");
        }
        var small = FontAtlas.Load(bytes, TextSize, text, out string? error)
                    ?? throw new HostStartException($"cannot use the font {path}: {error}");
        var large = FontAtlas.Load(bytes, DisplaySize, display, out _);
        return new FontFace(small, large);
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
