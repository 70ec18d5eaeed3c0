using System.Runtime.InteropServices;
using Raylib_cs;
using RayImage = Raylib_cs.Image;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// A white picture that is all coverage (glyphs, the disc of rounded corners), kept as one byte a
/// pixel: the texture reads that byte in all four channels, which is white premultiplied by it. A
/// software renderer keeps textures in the game's memory, where four bytes a pixel (or two) cost
/// that much more. Where the GL library cannot be reached to spread the byte, it goes up as grey and
/// alpha, as before.
/// </summary>
public static unsafe class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1, GlSwizzleA = 0x8E45, GlRed = 0x1903;
    private static readonly delegate* unmanaged<int, int, int, void> texParameteri = Resolve();

    /// <summary>Uploads <paramref name="levels"/> mip levels of one-byte coverage, one after another, filtered trilinearly.</summary>
    public static Texture2D Load(byte[] chain, int width, int height, int levels)
    {
        Texture2D texture;
        if (texParameteri is not null)
        {
            fixed (byte* p = chain)
                texture = Raylib_cs.Raylib.LoadTextureFromImage(new RayImage { Data = p, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale });
            // Raylib lets a grey texture read (g, g, g, 1); alpha must be the coverage too.
            Rlgl.EnableTexture(texture.Id);
            texParameteri(GlTexture2D, GlSwizzleA, GlRed);
            Rlgl.DisableTexture();
        }
        else
        {
            var greyAlpha = new byte[chain.Length * 2];
            for (int i = 0; i < chain.Length; i++) greyAlpha[2 * i] = greyAlpha[2 * i + 1] = chain[i];
            fixed (byte* p = greyAlpha)
                texture = Raylib_cs.Raylib.LoadTextureFromImage(new RayImage { Data = p, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha });
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    // glTexParameteri is OpenGL 1.0: every platform's GL library exports it, bound to the current context.
    private static delegate* unmanaged<int, int, int, void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out nint library) && NativeLibrary.TryGetExport(library, "glTexParameteri", out nint entry))
                return (delegate* unmanaged<int, int, int, void>)entry;
        return null;
    }
}
