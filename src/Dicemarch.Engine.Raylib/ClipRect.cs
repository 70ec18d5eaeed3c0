using System.Numerics;

namespace Dicemarch.Engine.Raylib;

/// <summary>A scissor rectangle in whole pixels of the render target, top-left origin.</summary>
public readonly record struct ClipRect(int X, int Y, int Width, int Height)
{
    /// <summary>The pixels covered by the bounds, kept inside the target.</summary>
    public static ClipRect FromBounds(Vector2 min, Vector2 max, int targetWidth, int targetHeight)
    {
        int x0 = Math.Clamp((int)MathF.Floor(min.X), 0, targetWidth);
        int y0 = Math.Clamp((int)MathF.Floor(min.Y), 0, targetHeight);
        int x1 = Math.Clamp((int)MathF.Ceiling(max.X), 0, targetWidth);
        int y1 = Math.Clamp((int)MathF.Ceiling(max.Y), 0, targetHeight);
        return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public ClipRect Intersect(ClipRect other)
    {
        int x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(X + Width, other.X + other.Width), y1 = Math.Min(Y + Height, other.Y + other.Height);
        return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
