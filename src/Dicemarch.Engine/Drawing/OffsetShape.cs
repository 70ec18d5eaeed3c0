using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>Another shape grown (or shrunk, for a negative amount) by a distance.</summary>
public sealed class OffsetShape(Shape inner, float amount) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => inner.Distance(x, y) - amount;

    public override ShapeBounds Bounds => amount > 0 ? inner.Bounds.Inflate(amount) : inner.Bounds;
}
