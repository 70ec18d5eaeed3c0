using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>
/// Another shape under an affine transform. Distances scale by the transform's smallest stretch, so
/// under a squash they are never overstated (a fill relies on that to skip tiles) and edges stay
/// anti-aliased, a little softer across the squashed direction.
/// </summary>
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
        float sum = matrix.M11 * matrix.M11 + matrix.M12 * matrix.M12 + matrix.M21 * matrix.M21 + matrix.M22 * matrix.M22;
        float det = matrix.GetDeterminant();
        scale = MathF.Sqrt(MathF.Max((sum - MathF.Sqrt(MathF.Max(sum * sum - 4 * det * det, 0))) / 2, 0));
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
