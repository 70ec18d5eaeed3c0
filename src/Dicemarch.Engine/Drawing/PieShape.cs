using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>
/// A slice of a disc from <paramref name="startAngle"/> through <paramref name="sweep"/> radians,
/// angles clockwise on screen from the positive x axis; a full turn or more is the whole disc.
/// </summary>
public sealed class PieShape(float cx, float cy, float radius, float startAngle, float sweep) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float radial = MathF.Sqrt(dx * dx + dy * dy) - radius;
        if (MathF.Abs(sweep) >= MathF.Tau) return radial;
        return MathF.Max(radial, Wedge.Distance(dx, dy, startAngle, sweep));
    }

    public override ShapeBounds Bounds => new ShapeBounds(cx - radius, cy - radius, cx + radius, cy + radius).Inflate(1);
}
