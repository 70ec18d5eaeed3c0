using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>Another shape under an affine transform; distances scale by the transform's mean scale.</summary>
public sealed class TransformedShape : Shape
{
    private readonly Shape inner;
    private readonly Matrix3x2 inverse;
    private readonly float scale;
    private readonly ShapeBounds bounds;

    public TransformedShape(Shape inner, Matrix3x2 matrix)
    {
        if (!Matrix3x2.Invert(matrix, out inverse)) throw new ArgumentException("the transform cannot be undone", nameof(matrix));
        this.inner = inner;
        scale = MathF.Sqrt(MathF.Abs(matrix.GetDeterminant()));
        var b = inner.Bounds;
        ReadOnlySpan<Vector2> corners =
        [
            Vector2.Transform(new Vector2(b.Left, b.Top), matrix), Vector2.Transform(new Vector2(b.Right, b.Top), matrix),
            Vector2.Transform(new Vector2(b.Right, b.Bottom), matrix), Vector2.Transform(new Vector2(b.Left, b.Bottom), matrix),
        ];
        bounds = ShapeBounds.Around(corners).Inflate(1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(float x, float y)
    {
        var p = Vector2.Transform(new Vector2(x, y), inverse);
        return inner.Distance(p.X, p.Y) * scale;
    }

    public override ShapeBounds Bounds => bounds;
}
