using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>The infinite angular sector at the origin used by pies and arcs.</summary>
internal static class Wedge
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Contains(float x, float y, float start, float sweep)
    {
        if (sweep < 0) { start += sweep; sweep = -sweep; }
        float a = MathF.Atan2(y, x) - start;
        a %= MathF.Tau;
        if (a < 0) a += MathF.Tau;
        return a <= sweep;
    }

    /// <summary>Signed distance to the sector bounded by the rays at start and start + sweep.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Distance(float x, float y, float start, float sweep)
    {
        float d = MathF.Min(RayDistance(x, y, start), RayDistance(x, y, start + sweep));
        return Contains(x, y, start, sweep) ? -d : d;
    }

    private static float RayDistance(float x, float y, float angle)
    {
        float ux = MathF.Cos(angle), uy = MathF.Sin(angle);
        float along = x * ux + y * uy;
        if (along <= 0) return MathF.Sqrt(x * x + y * y);
        return MathF.Abs(x * uy - y * ux);
    }
}
