/*
 * Estimates signed distance to an ellipse by scaling the point to a unit circle.
 */
using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>An axis-aligned ellipse; the distance is a close approximation, exact on the axes.</summary>
public sealed class EllipseShape(float cx, float cy, float radiusX, float radiusY) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float px = (x - cx) / radiusX, py = (y - cy) / radiusY;
        float k0 = MathF.Sqrt(px * px + py * py);
        // The centre would divide zero by zero below; its nearest edge is the shorter radius away.
        if (k0 < 1e-6f) return -MathF.Min(radiusX, radiusY);
        float qx = px / radiusX, qy = py / radiusY;
        float k1 = MathF.Sqrt(qx * qx + qy * qy);
        // With radii 4 and 2, a point 6 right of centre gives 1.5 * 0.5 / 0.375 = 2.
        return k0 * (k0 - 1f) / k1;
    }

    public override ShapeBounds Bounds => new ShapeBounds(cx - radiusX, cy - radiusY, cx + radiusX, cy + radiusY).Inflate(1);
}
