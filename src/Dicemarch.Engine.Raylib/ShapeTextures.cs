using Raylib_cs;
using RayImage = Raylib_cs.Image;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Generated textures for plain shapes: a large anti-aliased disc whose quarters become the corners of
/// rounded rectangles, so they are smooth without multisampling.
/// </summary>
public sealed class ShapeTextures : IDisposable
{
    public const int DiscSize = 256;

    public ShapeTextures()
    {
        byte[] pixels = MipChain.Build(DiscPixels(DiscSize), DiscSize, DiscSize, 1, out int levels);
        Disc = CoverageTexture.Load(pixels, DiscSize, DiscSize, levels);
    }

    /// <summary>A white disc filling the texture, premultiplied.</summary>
    public Texture2D Disc { get; }

    /// <summary>The coverage of a disc with a one-pixel soft edge, one byte a pixel.</summary>
    public static byte[] DiscPixels(int size)
    {
        var pixels = new byte[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            pixels[y * size + x] = (byte)(coverage * 255 + 0.5f);
        }
        return pixels;
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Disc);
}
