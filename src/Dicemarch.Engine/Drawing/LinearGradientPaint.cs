using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>Colours along the line from <paramref name="from"/> to <paramref name="to"/>, constant across it.</summary>
public sealed class LinearGradientPaint(Vector2 from, Vector2 to, IReadOnlyList<GradientStop> stops) : Paint
{
    private readonly GradientRamp ramp = new(stops);
    private readonly Vector2 axis = (to - from) / MathF.Max((to - from).LengthSquared(), 1e-6f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override Color At(float x, float y) => ramp.At(Vector2.Dot(new Vector2(x, y) - from, axis));
}
