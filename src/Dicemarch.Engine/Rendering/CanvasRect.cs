/*
 * Rectangle arithmetic on edges, where an inverted or zero-width result counts as empty instead of
 * being an error.
 */
namespace Dicemarch.Engine;

/// <summary>An axis-aligned rectangle on the canvas, by its edges.</summary>
public readonly record struct CanvasRect(float Left, float Top, float Right, float Bottom)
{
    public bool Empty => Right <= Left || Bottom <= Top;
    public float Area => Empty ? 0 : (Right - Left) * (Bottom - Top);

    /// <summary>
    /// Rectangles that do not meet give crossed edges: spans 0 to 10 and 20 to 30 give Left 20,
    /// Right 10, which Empty reports.
    /// </summary>
    public CanvasRect Intersect(CanvasRect o) => new(MathF.Max(Left, o.Left), MathF.Max(Top, o.Top), MathF.Min(Right, o.Right), MathF.Min(Bottom, o.Bottom));

    public CanvasRect Union(CanvasRect o) => new(MathF.Min(Left, o.Left), MathF.Min(Top, o.Top), MathF.Max(Right, o.Right), MathF.Max(Bottom, o.Bottom));

    public CanvasRect Inflate(float by) => new(Left - by, Top - by, Right + by, Bottom + by);

    /// <summary>Overlapping or sharing an edge.</summary>
    public bool Touches(CanvasRect o) => Left <= o.Right && o.Left <= Right && Top <= o.Bottom && o.Top <= Bottom;

    /// <summary>
    /// Strict comparisons, so a shared edge alone does not count.
    /// </summary>
    public bool Intersects(CanvasRect o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;
}
