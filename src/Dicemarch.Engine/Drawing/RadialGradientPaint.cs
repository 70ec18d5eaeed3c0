using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>Colours by distance from a centre, offset 1 at <paramref name="radius"/>.</summary>
public sealed class RadialGradientPaint(Vector2 centre, float radius, IReadOnlyList<GradientStop> stops) : Paint
{
    private readonly GradientRamp ramp = new(stops);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override Color At(float x, float y) => ramp.At(Vector2.Distance(new Vector2(x, y), centre) / radius);
}
