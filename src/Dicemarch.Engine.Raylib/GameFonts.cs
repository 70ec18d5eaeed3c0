namespace Dicemarch.Engine.Raylib;

/// <summary>
/// The bundled font in its two weights, loaded once the window (and so the GL context) exists; the
/// large display atlas of each is uploaded only when big text is first drawn.
/// </summary>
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
    public static GameFonts Load(string directory) => Rasterise(directory).Upload();

    /// <summary>
    /// Starts rasterising both weights at both sizes on other threads (or reading them from
    /// <paramref name="cache"/>); needs no window yet. Call <see cref="Pending.Upload"/> on the GL
    /// thread once the window is open.
    /// </summary>
    public static Pending Rasterise(string directory, FontAtlasCache? cache = null)
    {
        int[] text = FontCodepoints.Text();
        int[] display = FontCodepoints.Display();
        return new Pending(Start(Path.Combine(directory, RegularFile), text, display, cache), Start(Path.Combine(directory, BoldFile), text, display, cache));
    }

    private static FontJob Start(string path, int[] text, int[] display, FontAtlasCache? cache)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostStartException($"cannot read the font {path}: {e.Message}");
        }
        FontAtlas.Rasterised Make(int size, int[] codepoints) =>
            cache is null ? FontAtlas.Rasterise(bytes, size, codepoints) : cache.Rasterise(bytes, size, codepoints);
        // The display atlas's pixels wait for big text as garbage: drawn before the next full
        // collection (the splash's title), they are still there; later, and after its texture was
        // let go unused, they are read from the cache again. Without a cache they are kept.
        Func<FontAtlas.Rasterised>? again = cache is null ? null : () => cache.Read(bytes, DisplaySize, display) ?? FontAtlas.Rasterise(bytes, DisplaySize, display);
        Func<FontAtlas.Rasterised, Func<FontAtlas.Rasterised>> displayPixels = again is null
            ? made => () => made
            : made =>
            {
                var early = new WeakReference<FontAtlas.Rasterised>(made);
                return () => early.TryGetTarget(out var r) ? r : again();
            };
        return new FontJob(path, Task.Run(() => Make(TextSize, text)), Task.Run(() => Make(DisplaySize, display)), displayPixels, again);
    }

    internal sealed record FontJob(string Path, Task<FontAtlas.Rasterised> Text, Task<FontAtlas.Rasterised> Display,
        Func<FontAtlas.Rasterised, Func<FontAtlas.Rasterised>> DisplayPixels, Func<FontAtlas.Rasterised>? DisplayAgain);

    /// <summary>Fonts being rasterised; <see cref="Upload"/> waits for them and makes their textures.</summary>
    public sealed class Pending
    {
        private readonly FontJob regular, bold;

        internal Pending(FontJob regular, FontJob bold)
        {
            this.regular = regular;
            this.bold = bold;
        }

        /// <summary>Bytes of rasterised pixels that the upload left as garbage.</summary>
        public long GarbageBytes { get; private set; }

        public GameFonts Upload()
        {
            var r = Face(regular);
            try
            {
                return new GameFonts(r, Face(bold));
            }
            catch
            {
                r.Dispose();
                throw;
            }
        }

        private FontFace Face(FontJob job)
        {
            var made = job.Display.GetAwaiter().GetResult();
            var large = FontAtlas.Deferred(made, job.DisplayPixels(made), out _, job.DisplayAgain);
            var textAtlas = job.Text.GetAwaiter().GetResult();
            var small = FontAtlas.Upload(textAtlas, out string? error);
            GarbageBytes += made.Pixels.Length + textAtlas.Pixels.Length;
            if (small is null)
            {
                large?.Dispose();
                throw new HostStartException($"cannot use the font {job.Path}: {error}");
            }
            return new FontFace(small, large);
        }
    }

    /// <summary>
    /// Marks the display atlas as in use for text on screen whose part of the canvas was not drawn
    /// again this frame, so it is not let go while the text shows and read back at the next redraw.
    /// </summary>
    public void Touch(in DrawCommand text, float targetScale)
    {
        if (text.Lines is not { } lines || text.Color.A <= 0) return;
        var m = text.World;
        float pixelScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)) * targetScale;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].FontSize * pixelScale > FontFace.DisplayThreshold)
            {
                Face(text.Bold).TouchDisplay();
                return;
            }
    }

    /// <summary>Frames a display atlas may go undrawn before its texture is let go.</summary>
    public const int DisplayIdleFrames = TextureCache.IdleFrames;

    /// <summary>Ends a frame: display atlases long unused let their textures go (see <see cref="FontAtlas.EndFrame"/>).</summary>
    public void EndFrame()
    {
        Regular.EndFrame(DisplayIdleFrames);
        Bold.EndFrame(DisplayIdleFrames);
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
