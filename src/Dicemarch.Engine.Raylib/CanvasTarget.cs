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

    /// <summary>Makes the target match the letterboxed size; recreates it only when that changes (and then says so).</summary>
    public bool Fit(Letterbox box) => Resize((int)box.Size.X * Supersample, (int)box.Size.Y * Supersample);

    /// <summary>Makes the target exactly that many pixels.</summary>
    public void FitSize(int width, int height) => Resize(width, height);

    private bool Resize(int w, int h)
    {
        if (loaded && w == Width && h == Height) return false;
        if (loaded) Raylib_cs.Raylib.UnloadRenderTexture(target);
        target = LoadColorOnly(w, h) ?? Raylib_cs.Raylib.LoadRenderTexture(w, h);
        loaded = true;
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Scale = w / CanvasSize.X;
        return true;
    }

    // The canvas is drawn in 2D without a depth test: Raylib's render texture would carry a depth
    // buffer as large as the picture, which a software renderer keeps in the game's memory for nothing.
    private static RenderTexture2D? LoadColorOnly(int w, int h)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return null;
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (color == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            if (color != 0) Rlgl.UnloadTexture(color);
            Rlgl.UnloadFramebuffer(framebuffer);
            return null;
        }
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    public void Begin() => Raylib_cs.Raylib.BeginTextureMode(target);

    public void End() => Raylib_cs.Raylib.EndTextureMode();

    /// <summary>
    /// The canvas as an opaque RGB image of <paramref name="width"/> x <paramref name="height"/>, top row
    /// first (GL keeps it upside down). The caller unloads it.
    /// </summary>
    public RayImage ReadPixels(int width, int height)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        Raylib_cs.Raylib.ImageFlipVertical(&image);
        Raylib_cs.Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
        if (image.Width != width || image.Height != height) Raylib_cs.Raylib.ImageResize(&image, width, height);
        return image;
    }

    // Raylib-cs binds this without its arguments.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Draws the target into the window's letterbox, without blending (the canvas is opaque).</summary>
    public void Present(Letterbox box)
    {
        if (Width == (int)box.Size.X && Height == (int)box.Size.Y)
        {
            // Pixel for pixel: a framebuffer copy, far cheaper than a textured quad on a software renderer.
            Rlgl.DrawRenderBatchActive();
            int y = (int)box.Window.Y - (int)box.Offset.Y - Height;
            Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            int x = (int)box.Offset.X;
            // The arguments reach glBlitFramebuffer as they are: corners, not sizes.
            BlitFramebuffer(0, 0, Width, Height, x, y, x + Width, y + Height, ColorBufferBit);
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            return;
        }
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
