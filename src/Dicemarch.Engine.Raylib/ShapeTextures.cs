using Raylib_cs;
using RayImage = Raylib_cs.Image;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Generated textures for plain shapes: a large anti-aliased disc whose quarters become the corners of
/// rounded rectangles, so they are smooth without multisampling.
/// </summary>
public sealed unsafe class ShapeTextures : IDisposable
{
    public const int DiscSize = 256;

    public ShapeTextures()
    {
        byte[] pixels = MipChain.Build(DiscPixels(DiscSize), DiscSize, DiscSize, 4, out int levels);
        fixed (byte* p = pixels)
        {
            var image = new RayImage { Data = p, Width = DiscSize, Height = DiscSize, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            Disc = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(Disc, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(Disc, TextureWrap.Clamp);
    }

    /// <summary>A white disc filling the texture, premultiplied.</summary>
    public Texture2D Disc { get; }

    /// <summary>RGBA pixels of a white disc with a one-pixel soft edge, premultiplied.</summary>
    public static byte[] DiscPixels(int size)
    {
        var pixels = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            byte v = (byte)(coverage * 255 + 0.5f);
            int i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = v;
        }
        return pixels;
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Disc);
}
