/*
 * Describes a box by its edges, with the operations shapes use to build, pad and combine extents.
 * A box without positive width and height counts as empty.
 */
namespace Dicemarch.Engine.Drawing;

/// <summary>An axis-aligned box in pixel coordinates that holds every pixel a shape touches.</summary>
public readonly record struct ShapeBounds(float Left, float Top, float Right, float Bottom)
{
    public static readonly ShapeBounds Empty = new(0, 0, 0, 0);

    public bool IsEmpty => Right <= Left || Bottom <= Top;

    public ShapeBounds Inflate(float amount) => new(Left - amount, Top - amount, Right + amount, Bottom + amount);

    /// <summary>
    /// An empty side is ignored, so Empty joined with (5, 5, 9, 9) stays (5, 5, 9, 9) and is not
    /// stretched to the origin.
    /// </summary>
    public ShapeBounds Union(ShapeBounds other) =>
        IsEmpty ? other : other.IsEmpty ? this :
        new(MathF.Min(Left, other.Left), MathF.Min(Top, other.Top), MathF.Max(Right, other.Right), MathF.Max(Bottom, other.Bottom));

    public ShapeBounds Intersect(ShapeBounds other)
    {
        // Boxes that are apart or only touch give crossed or equal edges, which become Empty.
        var box = new ShapeBounds(MathF.Max(Left, other.Left), MathF.Max(Top, other.Top), MathF.Min(Right, other.Right), MathF.Min(Bottom, other.Bottom));
        return box.IsEmpty ? Empty : box;
    }

    public static ShapeBounds Around(ReadOnlySpan<System.Numerics.Vector2> points)
    {
        if (points.IsEmpty) return Empty;
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        foreach (var p in points)
        {
            l = MathF.Min(l, p.X); t = MathF.Min(t, p.Y);
            r = MathF.Max(r, p.X); b = MathF.Max(b, p.Y);
        }
        // A single point or a straight horizontal row gives a box that counts as empty until
        // inflated.
        return new(l, t, r, b);
    }
}
