using System.Numerics;

namespace Dicemarch.Engine.Drawing;

/// <summary>
/// A filled region described by its signed distance in pixels (negative inside). Coverage of a pixel
/// is read at its centre as 0.5 − distance, clamped, which gives analytic anti-aliasing for every
/// shape and lets outlines, offsets and boolean combinations stay exact at the boundary.
/// </summary>
public abstract class Shape
{
    /// <summary>Signed distance from the point to the boundary, in pixels; negative inside.</summary>
    public abstract float Distance(float x, float y);

    /// <summary>A box outside which the shape covers nothing.</summary>
    public abstract ShapeBounds Bounds { get; }

    /// <summary>How much of the pixel whose centre is (x, y) the shape covers, 0 to 1.</summary>
    public float Coverage(float x, float y) => Math.Clamp(0.5f - Distance(x, y), 0f, 1f);

    /// <summary>The band of the given width centred on this shape's boundary.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width);

    /// <summary>Grown outward by <paramref name="amount"/> (rounding convex corners); negative shrinks.</summary>
    public Shape Offset(float amount) => new OffsetShape(this, amount);

    public Shape Union(Shape other) => new CombinedShape(this, other, CombinedShape.Operation.Union);

    public Shape Intersect(Shape other) => new CombinedShape(this, other, CombinedShape.Operation.Intersection);

    /// <summary>This shape with <paramref name="other"/> cut out of it.</summary>
    public Shape Subtract(Shape other) => new CombinedShape(this, other, CombinedShape.Operation.Difference);

    /// <summary>This shape moved, turned or scaled (uniform scales keep distances exact).</summary>
    public Shape Transform(Matrix3x2 matrix) => new TransformedShape(this, matrix);

    public Shape Translate(float dx, float dy) => Transform(Matrix3x2.CreateTranslation(dx, dy));

    /// <summary>Turned clockwise on screen by <paramref name="radians"/> about (cx, cy).</summary>
    public Shape Rotate(float radians, float cx, float cy) => Transform(Matrix3x2.CreateRotation(radians, new Vector2(cx, cy)));

    public Shape Scale(float factor, float cx, float cy) => Transform(Matrix3x2.CreateScale(factor, new Vector2(cx, cy)));
}
