/*
 * Finds the signed distance to a polygon in one pass over its edges, which yields both the nearest
 * edge and the inside test that sets the sign. The corners are copied and the box is computed at
 * construction, so later queries only read them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>A closed polygon (even-odd fill) from its corner points in order.</summary>
public sealed class PolygonShape : Shape
{
    private readonly Vector2[] points;
    private readonly ShapeBounds bounds;

    public PolygonShape(IEnumerable<Vector2> corners)
    {
        points = corners.ToArray();
        if (points.Length < 3) throw new ArgumentException("a polygon needs at least three corners", nameof(corners));
        bounds = ShapeBounds.Around(points).Inflate(1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        bool inside = false;
        // Starting j at the last corner makes the first edge the one that closes the polygon.
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[j], b = points[i];
            Vector2 e = b - a, w = p - a;
            float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            best = MathF.Min(best, (w - e * t).LengthSquared());
            // Counts edges crossed to the right of the point. Horizontal edges fail the first
            // test, so the division never sees equal heights.
            if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }

    public override ShapeBounds Bounds => bounds;
}
