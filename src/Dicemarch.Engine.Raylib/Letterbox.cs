using System.Numerics;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Fits the canvas into the window at the largest scale that keeps its proportions, centred, with
/// bars on the sides or at the top and bottom.
/// </summary>
public readonly record struct Letterbox(Vector2 Canvas, Vector2 Window)
{
    public float Scale => Canvas.X <= 0 || Canvas.Y <= 0 ? 1f : MathF.Max(1e-3f, MathF.Min(Window.X / Canvas.X, Window.Y / Canvas.Y));

    /// <summary>Top-left corner of the canvas in the window, in whole pixels.</summary>
    public Vector2 Offset
    {
        get
        {
            Vector2 size = Size;
            return new Vector2(MathF.Floor((Window.X - size.X) / 2), MathF.Floor((Window.Y - size.Y) / 2));
        }
    }

    /// <summary>Size of the canvas in the window, in whole pixels (at least one).</summary>
    public Vector2 Size => new(MathF.Max(1, MathF.Round(Canvas.X * Scale)), MathF.Max(1, MathF.Round(Canvas.Y * Scale)));

    /// <summary>A window point in canvas coordinates (outside the canvas when on a bar).</summary>
    public Vector2 ToCanvas(Vector2 windowPoint) => (windowPoint - Offset) * (Canvas / Size);
}
