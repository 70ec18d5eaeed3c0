using System.Numerics;
using Raylib_cs;
using RayImage = Raylib_cs.Image;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// A render texture the canvas is drawn into: on hardware every frame, sized to the canvas's pixels
/// in the window times the supersampling factor; on a software renderer only for screenshots.
/// </summary>
public sealed unsafe class CanvasTarget(Vector2 canvasSize, int supersample) : IDisposable
{
    private RenderTexture2D target;
    private bool loaded;

    public Vector2 CanvasSize { get; } = canvasSize;
    public int Supersample { get; set; } = Math.Max(1, supersample);
    public int Width => target.Texture.Width;
    public int Height => target.Texture.Height;

    /// <summary>Canvas units to target pixels.</summary>
    public float Scale { get; private set; } = 1f;

    public Texture2D Texture => target.Texture;

    /// <summary>Makes the target match the letterboxed size; recreates it only when that changes.</summary>
    public void Fit(Letterbox box) => Resize((int)box.Size.X * Supersample, (int)box.Size.Y * Supersample);

    /// <summary>Makes the target exactly the canvas's size.</summary>
    public void FitCanvas() => Resize((int)CanvasSize.X, (int)CanvasSize.Y);

    private void Resize(int w, int h)
    {
        if (loaded && w == Width && h == Height) return;
        if (loaded) Raylib_cs.Raylib.UnloadRenderTexture(target);
        target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        loaded = true;
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Scale = w / CanvasSize.X;
    }

    public void Begin() => Raylib_cs.Raylib.BeginTextureMode(target);

    public void End() => Raylib_cs.Raylib.EndTextureMode();

    /// <summary>
    /// The canvas as an opaque RGB image of the canvas size, top row first (GL keeps it upside down).
    /// The caller unloads it.
    /// </summary>
    public RayImage ReadPixels()
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        Raylib_cs.Raylib.ImageFlipVertical(&image);
        Raylib_cs.Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
        if (image.Width != (int)CanvasSize.X || image.Height != (int)CanvasSize.Y)
            Raylib_cs.Raylib.ImageResize(&image, (int)CanvasSize.X, (int)CanvasSize.Y);
        return image;
    }

    /// <summary>Draws the target into the window's letterbox, without blending (the canvas is opaque).</summary>
    public void Present(Letterbox box)
    {
        var source = new Rectangle(0, 0, Width, -Height);
        var offset = box.Offset;
        var size = box.Size;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTexturePro(target.Texture, source, new Rectangle(offset.X, offset.Y, size.X, size.Y), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (loaded) Raylib_cs.Raylib.UnloadRenderTexture(target);
        loaded = false;
    }
}
