/*
 * Builds one digit as a Shape for the caller to fill, with points and radii given as fractions of
 * the height, so the digit scales as a whole while the stroke width stays as passed.
 */
using System.Numerics;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>The digits 1 to 4 of the place badges as rounded strokes, so badges need no font.</summary>
public static class DigitShapes
{
    /// <summary>Digit <paramref name="digit"/> centred on cx, from <paramref name="top"/> down <paramref name="height"/> pixels.</summary>
    public static Shape Digit(int digit, float cx, float top, float height, float stroke)
    {
        float h = height, bottom = top + h;
        // With h = 50, P(0.04f, 1) lies 2 pixels right of cx, at the bottom.
        Vector2 P(float x, float y) => new(cx + x * h, top + y * h);
        switch (digit)
        {
            case 1:
                return new PolylineShape([P(-0.17f, 0.2f), P(0.04f, 0), P(0.04f, 1)], stroke);
            case 2:
            {
                var arc = new ArcShape(cx, top + 0.28f * h, 0.26f * h, stroke, MathF.PI + 0.25f, MathF.PI + 0.1f);
                // This is the arc's start plus its sweep, so the polyline begins where the arc
                // ends; change them together.
                float end = MathF.PI * 2 + 0.35f;
                var from = new Vector2(cx + 0.26f * h * MathF.Cos(end), top + 0.28f * h + 0.26f * h * MathF.Sin(end));
                return arc.Union(new PolylineShape([from, new Vector2(cx - 0.28f * h, bottom), new Vector2(cx + 0.3f * h, bottom)], stroke));
            }
            case 3:
            {
                var upper = new ArcShape(cx, top + 0.245f * h, 0.235f * h, stroke, MathF.PI + 0.35f, MathF.PI * 1.5f - 0.35f);
                // The upper bowl ends at its lowest point, 0.48 h down, and this one starts at its
                // highest, 0.47 h, so they join at the waist.
                var lower = new ArcShape(cx, top + 0.735f * h, 0.265f * h, stroke, MathF.PI * 1.5f, MathF.PI * 1.5f - 0.35f);
                return upper.Union(lower);
            }
            case 4:
                // One unbroken line: up the stem, down the slant, then right across the stem.
                return new PolylineShape([P(0.13f, 1), P(0.13f, 0), P(-0.3f, 0.68f), P(0.32f, 0.68f)], stroke);
            default:
                throw new ArgumentOutOfRangeException(nameof(digit), digit, "only places 1 to 4 have badges");
        }
    }
}
