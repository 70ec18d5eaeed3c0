using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>
/// A stroke of the given width along a circle from <paramref name="startAngle"/> through
/// <paramref name="sweep"/> radians (clockwise on screen from the positive x axis), with round ends.
/// </summary>
public sealed class ArcShape(float cx, float cy, float radius, float width, float startAngle, float sweep) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        if (MathF.Abs(sweep) >= MathF.Tau || Wedge.Contains(dx, dy, startAngle, sweep))
            return MathF.Abs(len - radius) - width / 2;
        float end = startAngle + sweep;
        float d0 = Distance(dx, dy, radius * MathF.Cos(startAngle), radius * MathF.Sin(startAngle));
        float d1 = Distance(dx, dy, radius * MathF.Cos(end), radius * MathF.Sin(end));
        return MathF.Min(d0, d1) - width / 2;
    }

    private static float Distance(float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public override ShapeBounds Bounds =>
        new ShapeBounds(cx - radius, cy - radius, cx + radius, cy + radius).Inflate(width / 2 + 1);
}
