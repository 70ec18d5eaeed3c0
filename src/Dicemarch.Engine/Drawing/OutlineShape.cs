using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>The band of a given width centred on another shape's boundary.</summary>
public sealed class OutlineShape(Shape inner, float width) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - width / 2;

    public override ShapeBounds Bounds => inner.Bounds.Inflate(width / 2 + 1);
}
