/*
 * Measures signed distance to a disc, negative inside, so fills can derive edge coverage from it.
 */
using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>A disc of radius <paramref name="radius"/> centred on (cx, cy).</summary>
public sealed class CircleShape(float cx, float cy, float radius) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    /// <summary>
    /// The extra pixel leaves room for the soft edge, which reaches past the radius.
    /// </summary>
    public override ShapeBounds Bounds => new ShapeBounds(cx - radius, cy - radius, cx + radius, cy + radius).Inflate(1);
}
