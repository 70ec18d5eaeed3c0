/*
 * Treats a thick line as the points within half its width of the nearest segment. Distance keeps
 * the smallest squared distance over the segments, then takes one root and subtracts the half
 * width. The last point is not joined to the first.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>A thick line through the points with round joins and caps.</summary>
public sealed class PolylineShape : Shape
{
    private readonly Vector2[] points;
    private readonly float halfWidth;
    private readonly ShapeBounds bounds;

    public PolylineShape(IEnumerable<Vector2> through, float width)
    {
        points = through.ToArray();
        if (points.Length < 2) throw new ArgumentException("a line needs two points", nameof(through));
        halfWidth = width / 2;
        // The points lie on the centre line, so the box must also grow by the half width: a width
        // of 6 adds 3 + 1.
        bounds = ShapeBounds.Around(points).Inflate(halfWidth + 1);
    }

    /// <summary>A single thick segment from (x0, y0) to (x1, y1).</summary>
    public static PolylineShape Segment(float x0, float y0, float x1, float y1, float width) =>
        new([new Vector2(x0, y0), new Vector2(x1, y1)], width);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        for (int i = 1; i < points.Length; i++)
        {
            Vector2 a = points[i - 1], e = points[i] - a, w = p - a;
            float len = Vector2.Dot(e, e);
            // Clamping to the segment's ends is what rounds caps and joins. Two equal points use t
            // = 0, which avoids 0 / 0 and leaves a dot.
            float t = len > 0 ? Math.Clamp(Vector2.Dot(w, e) / len, 0f, 1f) : 0f;
            best = MathF.Min(best, (w - e * t).LengthSquared());
        }
        return MathF.Sqrt(best) - halfWidth;
    }

    public override ShapeBounds Bounds => bounds;
}
