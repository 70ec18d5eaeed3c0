using System.Numerics;
using Raylib_cs;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Emits textured quads and triangles into Raylib's batch with already-transformed corners, so any
/// scale and rotation of the canvas objects draws without extra state changes.
/// </summary>
public static class QuadWriter
{
    /// <summary>A colour with alpha multiplied in, as the premultiplied blending needs.</summary>
    public static (byte R, byte G, byte B, byte A) Premultiply(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return (ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    /// <summary>The rectangle <paramref name="min"/>..<paramref name="max"/> through <paramref name="m"/>, with that part of the texture.</summary>
    public static void Rect(uint texture, in Matrix3x2 m, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, (byte R, byte G, byte B, byte A) color)
    {
        Quad(texture,
            Vector2.Transform(min, m), Vector2.Transform(new Vector2(min.X, max.Y), m),
            Vector2.Transform(max, m), Vector2.Transform(new Vector2(max.X, min.Y), m),
            uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), color);
    }

    /// <summary>Corners in Raylib's quad order: top left, bottom left, bottom right, top right.</summary>
    public static void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, (byte R, byte G, byte B, byte A) color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(t3.X, t3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
    }

    /// <summary>A triangle, as a quad with its last corner repeated (Raylib's batch is built of quads).</summary>
    public static void Triangle(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 t0, Vector2 t1, Vector2 t2,
        (byte R, byte G, byte B, byte A) color) =>
        Quad(texture, p0, p1, p2, p2, t0, t1, t2, t2, color);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
