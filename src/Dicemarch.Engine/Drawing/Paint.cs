using System.Numerics;

namespace Dicemarch.Engine.Drawing;

/// <summary>What a shape is filled with: a colour, or a colour that varies over the picture.</summary>
public abstract class Paint
{
    /// <summary>The straight-alpha colour at the pixel centre (x, y).</summary>
    public abstract Color At(float x, float y);

    /// <summary>The colour when it is the same everywhere; lets fills skip the per-pixel lookup.</summary>
    public virtual Color? Uniform => null;

    public static implicit operator Paint(Color color) => new SolidPaint(color);

    public static Paint Solid(Color color) => new SolidPaint(color);

    /// <summary>From <paramref name="top"/> at y = <paramref name="y0"/> to <paramref name="bottom"/> at y = <paramref name="y1"/>.</summary>
    public static Paint Vertical(Color top, float y0, Color bottom, float y1) =>
        new LinearGradientPaint(new Vector2(0, y0), new Vector2(0, y1), [new(0, top), new(1, bottom)]);

    public static Paint Linear(Vector2 from, Vector2 to, params GradientStop[] stops) => new LinearGradientPaint(from, to, stops);

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius.</summary>
    public static Paint Radial(float cx, float cy, float radius, Color inner, Color outer) =>
        new RadialGradientPaint(new Vector2(cx, cy), radius, [new(0, inner), new(1, outer)]);

    public static Paint Radial(float cx, float cy, float radius, params GradientStop[] stops) =>
        new RadialGradientPaint(new Vector2(cx, cy), radius, stops);
}
