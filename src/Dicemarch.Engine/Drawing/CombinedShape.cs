/*
 * Merges two signed distances by minimum or maximum, so the result is itself a shape that can be
 * filled or nested.
 */
using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>The union, intersection or difference of two shapes.</summary>
public sealed class CombinedShape(Shape a, Shape b, CombinedShape.Operation operation) : Shape
{
    public enum Operation { Union, Intersection, Difference }

    /// <summary>
    /// Negating b's distance swaps its inside and outside: a = -5, b = -2 gives max(-5, 2) = 2,
    /// outside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(float x, float y) => operation switch
    {
        Operation.Union => MathF.Min(a.Distance(x, y), b.Distance(x, y)),
        Operation.Intersection => MathF.Max(a.Distance(x, y), b.Distance(x, y)),
        _ => MathF.Max(a.Distance(x, y), -b.Distance(x, y)),
    };

    /// <summary>
    /// A difference only removes from a, so a's bounds suffice.
    /// </summary>
    public override ShapeBounds Bounds => operation switch
    {
        Operation.Union => a.Bounds.Union(b.Bounds),
        Operation.Intersection => a.Bounds.Intersect(b.Bounds),
        _ => a.Bounds,
    };
}
