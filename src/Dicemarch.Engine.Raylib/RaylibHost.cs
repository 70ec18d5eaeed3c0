using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Runs a device in a resizable window at 60 frames a second: the 1280 x 720 canvas is drawn into a
/// render texture and letterboxed into the window; mouse and keys are fed to the engine before each
/// frame; sounds play when there is an audio device. Closing the window quits.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    public const int MinimumWidth = 640;
    public const int MinimumHeight = 360;
    public const double FramesPerSecond = 60;

    private static readonly Raylib_cs.Color BarColor = new(8, 9, 28, 255);
    private static readonly Raylib_cs.Color CanvasClear = new(18, 21, 58, 255);

    private readonly Device device;
    private readonly RaylibHostOptions options;
    private readonly RaylibInput input = new();
    private readonly RenderListBuilder renderList = new();
    private readonly GameFonts fonts;
    private readonly TextureCache textures;
    private readonly ShapeTextures shapes;
    // The last frame, kept at the window's resolution (times the supersampling): each frame only the
    // parts that changed are drawn again, and the whole is copied to the window without blending.
    private readonly CanvasTarget canvas;
    private readonly DamageTracker damage;
    private float redrawn;
    private WindowPlacement windowed;
    private bool remembersPlacement;
    private int supersample;
    private readonly CanvasPainter painter;
    private readonly RaylibAudioBackend? audio;
    private readonly MemoryTrim memoryTrim = new();
    private bool disposed;

    /// <summary>Opens the window; throws <see cref="HostStartException"/> with a message for the player when it cannot.</summary>
    public RaylibHost(Device device, RaylibHostOptions? options = null)
    {
        this.device = device;
        this.options = options ?? new RaylibHostOptions();
        if (!DisplayCheck.HasDisplay()) throw new HostStartException(DisplayCheck.NoDisplayMessage);

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The glyphs are rasterised (or read from an earlier start) while the window opens; only their upload waits for it.
        var fontCache = new FontAtlasCache(Path.Combine(device.Options.DataDirectory, "cache", "fonts"));
        var pendingFonts = GameFonts.Rasterise(this.options.FontDirectory ?? GameFonts.DefaultDirectory, fontCache);
        _ = Task.Run(fontCache.RemoveOtherBuilds);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(this.options.Width ?? 1280, this.options.Height ?? 720, this.options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new HostStartException("the window could not be opened: OpenGL 3.3 is needed");
        Raylib_cs.Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        if (this.options.Width is null || this.options.Height is null) PlaceWindow();
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back)
        Raylib_cs.Raylib.SetTargetFPS(0);              // paced by FramePacer

        Renderer = RendererInfo.Query();
        bool software = RendererInfo.IsSoftware(Renderer);
        try
        {
            fonts = pendingFonts.Upload();
        }
        catch
        {
            Raylib_cs.Raylib.CloseWindow();
            throw;
        }
        memoryTrim.Add(pendingFonts.GarbageBytes);
        device.Scenes.SceneLoaded += _ => memoryTrim.SceneLoaded();
        device.TextMeasurer = fonts.Measurer;
        // Mipmapped sampling costs a software renderer a sixth more per pixel; pictures are mostly drawn
        // near their own size, so there they go without.
        textures = new TextureCache(device.Log, mipmaps: !software);
        shapes = new ShapeTextures();
        // Raylib's render textures cannot be multisampled; on hardware the canvas is drawn at twice
        // the resolution and filtered down instead, which smooths every edge and is cheap there.
        canvas = new CanvasTarget(device.CanvasSize, 1);
        damage = new DamageTracker(device.CanvasSize);
        Supersample = this.options.Supersample ?? (software ? 1 : 2);
        device.Log.Info($"renderer: {Renderer ?? "unknown"}; canvas {(Supersample == 0 ? "drawn straight into the window" : $"kept at {Supersample}x the window's resolution")}");
        painter = new CanvasPainter(textures, fonts, shapes);
        device.Platform.Host = new RaylibHostServices(ReadCanvas);
        if (this.options.Audio) audio = OpenAudio();
    }

    /// <summary>The OpenGL renderer's name, when it could be asked.</summary>
    public string? Renderer { get; }

    /// <summary>0: the canvas is drawn straight into the window; 1 to 4: through a render texture at that resolution factor.</summary>
    public int Supersample
    {
        get => supersample;
        set
        {
            supersample = Math.Clamp(value, 0, 4);
            if (supersample > 0) canvas.Supersample = supersample;
            damage?.Invalidate();
        }
    }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Bytes of the pictures held as textures now.</summary>
    public long TextureBytes => textures.Bytes;

    /// <summary>Where the last frame's time went.</summary>
    public FrameTiming LastFrame { get; private set; }

    /// <summary>
    /// Runs until the game quits, the window is closed or the script ends; returns the script's exit code (0 without one).
    /// <paramref name="afterFrame"/> is called after each frame is shown, before the pacer waits.
    /// </summary>
    public int Run(ScriptRunner? script = null, Action? afterFrame = null)
    {
        var pacer = new FramePacer(FramesPerSecond);
        while (Step(script, pacer, afterFrame)) { }
        return script?.Finish() ?? 0;
    }

    /// <summary>
    /// Runs and draws one frame of 1/60 s, for a caller that drives this window together with other devices;
    /// false once the game quit or the window was closed.
    /// </summary>
    public bool Step() => Step(null, null, null);

    private bool Step(ScriptRunner? script, FramePacer? pacer, Action? afterFrame)
    {
        long start = Stopwatch.GetTimestamp();
        if (device.QuitRequested) return false;
        if (Raylib_cs.Raylib.WindowShouldClose())
        {
            device.Quit();
            return false;
        }
        ToggleFullScreen();
        NotePlacement();
        float delta = options.FixedStep || pacer is null ? (float)(1 / FramesPerSecond) : pacer.NextDelta();
        var box = CurrentLetterbox();
        input.Feed(device.Input, box);
        script?.BeforeFrame(device);
        if (script?.ExitCode is not null) return false;
        device.RunFrame(delta);
        audio?.Update();
        long logicEnd = Stopwatch.GetTimestamp();
        long presentStart = Draw(box);
        long end = Stopwatch.GetTimestamp();
        LastFrame = new FrameTiming(Milliseconds(start, logicEnd), Milliseconds(logicEnd, presentStart), Milliseconds(presentStart, end), redrawn);
        if (FramesDrawn == 1) LogFirstFrame();
        afterFrame?.Invoke();
        if (!options.FixedStep) pacer?.Wait();
        return true;
    }

    // The display is known only once the window is open: it is moved and sized right after.
    private void PlaceWindow()
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int w = Raylib_cs.Raylib.GetMonitorWidth(monitor), h = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        if (w <= 0 || h <= 0) return;
        var place = WindowPlacement.Saved(device.Settings, w, h) ?? WindowPlacement.Fit(w, h);
        Raylib_cs.Raylib.SetWindowSize(place.Width, place.Height);
        Raylib_cs.Raylib.SetWindowPosition(place.X, place.Y);
        windowed = place;
        remembersPlacement = true;
    }

    // F11 and Alt+Enter: full screen (a borderless window over the display) and back.
    private void ToggleFullScreen()
    {
        bool alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enter)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
    }

    // Where the window stands while it is an ordinary window, so a run ended in full screen or
    // maximised still opens next time as the player last sized it.
    private void NotePlacement()
    {
        if (!remembersPlacement || FramesDrawn % 30 != 0) return;
        if (Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib_cs.Raylib.IsWindowState(ConfigFlags.FullscreenMode)
            || Raylib_cs.Raylib.IsWindowState(ConfigFlags.MaximizedWindow)) return;
        var at = Raylib_cs.Raylib.GetWindowPosition();
        windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    private void LogFirstFrame()
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        device.Log.Info($"first frame drawn {ms:F0} ms after the process started");
    }

    private static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    // Returns when EndDrawing began.
    private long Draw(Letterbox box)
    {
        long presentStart;
        IReadOnlyList<DrawCommand> commands;
        using (device.Enter()) commands = renderList.Build(device);
        if (supersample == 0)
        {
            redrawn = 1;
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(CanvasClear);
            var toWindow = Matrix3x2.CreateScale(box.Size.X / device.CanvasSize.X) * Matrix3x2.CreateTranslation(box.Offset);
            painter.Paint(commands, toWindow, new ClipRect((int)box.Offset.X, (int)box.Offset.Y, (int)box.Size.X, (int)box.Size.Y));
            DrawBars(box);
            presentStart = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.EndDrawing();
        }
        else
        {
            if (canvas.Fit(box)) damage.Invalidate();
            damage.Update(commands, fonts.Measurer);
            for (int i = 0; i < commands.Count; i++)
            {
                if (commands[i].Picture is { } picture) textures.Touch(picture);
                else if (commands[i].Kind == DrawKind.Text) fonts.Touch(commands[i], canvas.Scale);
            }
            redrawn = damage.Full ? 1 : damage.RegionArea / (device.CanvasSize.X * device.CanvasSize.Y);
            if (damage.Full) PaintInto(canvas, commands);
            else if (damage.Regions.Count > 0)
            {
                canvas.Begin();
                var bounds = new ClipRect(0, 0, canvas.Width, canvas.Height);
                for (int i = 0; i < damage.Regions.Count; i++)
                    painter.PaintRegion(commands, canvas.Scale, bounds, damage, damage.Regions[i], CanvasClear);
                canvas.End();
            }
            Raylib_cs.Raylib.BeginDrawing();
            // The canvas covers every pixel it is copied to: only the bars need colour.
            if (box.Size != box.Window) Raylib_cs.Raylib.ClearBackground(BarColor);
            canvas.Present(box);
            presentStart = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.EndDrawing();
        }
        textures.EndFrame();
        fonts.EndFrame();
        memoryTrim.Update(textures.ReleasedBytes);
        FramesDrawn++;
        return presentStart;
    }

    private void PaintInto(CanvasTarget target, IReadOnlyList<DrawCommand> commands)
    {
        target.Begin();
        Raylib_cs.Raylib.ClearBackground(CanvasClear);
        painter.Paint(commands, Matrix3x2.CreateScale(target.Scale), new ClipRect(0, 0, target.Width, target.Height));
        target.End();
    }

    // The window was cleared in the canvas's colour; the bars beside a letterboxed canvas are darker.
    private static void DrawBars(Letterbox box)
    {
        int w = (int)box.Window.X, h = (int)box.Window.Y;
        int x0 = (int)box.Offset.X, y0 = (int)box.Offset.Y, x1 = x0 + (int)box.Size.X, y1 = y0 + (int)box.Size.Y;
        if (x0 > 0) Raylib_cs.Raylib.DrawRectangle(0, 0, x0, h, BarColor);
        if (x1 < w) Raylib_cs.Raylib.DrawRectangle(x1, 0, w - x1, h, BarColor);
        if (y0 > 0) Raylib_cs.Raylib.DrawRectangle(x0, 0, x1 - x0, y0, BarColor);
        if (y1 < h) Raylib_cs.Raylib.DrawRectangle(x0, y1, x1 - x0, h - y1, BarColor);
    }

    /// <summary>What the window shows now, at the window's size, bars included; for screenshots (the caller unloads it).</summary>
    private unsafe Raylib_cs.Image ReadCanvas()
    {
        var box = CurrentLetterbox();
        if (supersample == 0)
        {
            IReadOnlyList<DrawCommand> commands;
            using (device.Enter()) commands = renderList.Build(device);
            canvas.FitSize((int)box.Size.X, (int)box.Size.Y);
            PaintInto(canvas, commands);
            damage.Invalidate();
        }
        var image = canvas.ReadPixels((int)box.Size.X, (int)box.Size.Y);
        if (box.Size == box.Window) return image;
        var window = Raylib_cs.Raylib.GenImageColor((int)box.Window.X, (int)box.Window.Y, BarColor);
        Raylib_cs.Raylib.ImageFormat(&window, PixelFormat.UncompressedR8G8B8);
        Raylib_cs.Raylib.ImageDraw(&window, image, new Rectangle(0, 0, image.Width, image.Height),
            new Rectangle(box.Offset.X, box.Offset.Y, image.Width, image.Height), Raylib_cs.Color.White);
        Raylib_cs.Raylib.UnloadImage(image);
        return window;
    }

    private Letterbox CurrentLetterbox() =>
        new(device.CanvasSize, new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));

    private RaylibAudioBackend? OpenAudio()
    {
        if (!AudioProbe.MayHaveSound())
        {
            device.Log.Warning("no sound device found: the game runs without sound");
            return null;
        }
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            device.Log.Warning("no sound device found: the game runs without sound");
            return null;
        }
        var backend = new RaylibAudioBackend();
        device.Audio.Backend = backend;
        return backend;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (audio is not null)
        {
            device.Audio.Backend = new SilentAudioBackend();
            audio.Dispose();
            Raylib_cs.Raylib.CloseAudioDevice();
        }
        device.Platform.Host = new HeadlessHostServices();
        if (remembersPlacement)
        {
            windowed.Save(device.Settings);
            device.Settings.Save();
        }
        canvas.Dispose();
        textures.Dispose();
        shapes.Dispose();
        fonts.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
