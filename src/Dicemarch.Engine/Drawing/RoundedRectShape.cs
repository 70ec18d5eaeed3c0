/*
 * Computes the signed distance to a rectangle whose corners may each have their own radius. The
 * constructor stores the centre and half sizes, and Distance picks the radius by the quadrant the
 * point is in.
 */
using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>A rectangle with rounded corners; radii larger than half a side are clamped.</summary>
public sealed class RoundedRectShape : Shape
{
    private readonly float cx, cy, halfW, halfH;
    private readonly float tl, tr, br, bl;

    public RoundedRectShape(float x, float y, float width, float height, CornerRadii radii)
    {
        halfW = width / 2; halfH = height / 2;
        cx = x + halfW; cy = y + halfH;
        float max = MathF.Min(halfW, halfH);
        // The limit is half the shorter side, 5 for a 20 × 10 box. A negative side makes the limit
        // negative, and Clamp then throws.
        tl = Math.Clamp(radii.TopLeft, 0, max);
        tr = Math.Clamp(radii.TopRight, 0, max);
        br = Math.Clamp(radii.BottomRight, 0, max);
        bl = Math.Clamp(radii.BottomLeft, 0, max);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(float x, float y)
    {
        float px = x - cx, py = y - cy;
        float r = px < 0 ? (py < 0 ? tl : bl) : (py < 0 ? tr : br);
        // Measured from the corner arc's centre: with halfW 10, r 4 and px 9, qx is 3.
        float qx = MathF.Abs(px) - halfW + r, qy = MathF.Abs(py) - halfH + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Min(MathF.Max(qx, qy), 0) + MathF.Sqrt(ox * ox + oy * oy) - r;
    }

    public override ShapeBounds Bounds => new ShapeBounds(cx - halfW, cy - halfH, cx + halfW, cy + halfH).Inflate(1);
}
