using System.Numerics;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// The outline of a radial fill over a rectangle: a pie from twelve o'clock, clockwise (y points
/// down), cut by the rectangle's edges so a full fill is exactly the rectangle.
/// </summary>
public static class RadialFill
{
    /// <summary>
    /// The points after the centre of the fan, in order: the top middle, each corner passed, and the
    /// point where the fill ends. Fewer than two points means nothing to draw.
    /// </summary>
    public static void Outline(Vector2 min, Vector2 max, float amount, List<Vector2> points)
    {
        points.Clear();
        if (!(amount > 0)) return;
        amount = Math.Min(amount, 1f);
        Vector2 centre = (min + max) / 2;
        Vector2 half = (max - min) / 2;
        if (half.X <= 0 || half.Y <= 0) return;
        float end = amount * MathF.Tau;
        float corner = MathF.Atan2(half.X, half.Y);
        float[] corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        points.Add(new Vector2(centre.X, min.Y));
        foreach (float angle in corners)
            if (angle < end) points.Add(OnEdge(centre, half, angle));
        points.Add(OnEdge(centre, half, end));
    }

    private static Vector2 OnEdge(Vector2 centre, Vector2 half, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }
}
