/*
 * Turns an icon value into a vector outline; nothing is painted here. Glyph picks a builder for
 * seven icons and hands the others to MenuIconShapes.Glyph, which throws for a value it has no
 * shape for. IconArt.RoundButton takes the one returned shape and draws both its shadow and its
 * white fill from it. Offsets are fractions of s and y grows downward, so a glyph scales with its
 * box.
 */
using System.Numerics;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>The white glyphs drawn on round buttons, as shapes centred on (cx, cy) within a box of side s.</summary>
public static class IconShapes
{
    public static Shape Glyph(Icon icon, float cx, float cy, float s) => icon switch
    {
        Icon.Leave => Leave(cx, cy, s),
        Icon.Chat => Chat(cx, cy, s),
        Icon.Settings => Gear(cx, cy, s),
        Icon.Back => Shapes.Arrow(cx - 0.34f * s, cy, MathF.PI, 0.66f * s, 0.32f * s, 0.6f * s, 0.2f * s).Offset(0.03f * s),
        Icon.Plus => Bar(cx, cy, s, 0).Union(Bar(cx, cy, s, MathF.PI / 2)),
        Icon.Minus => Bar(cx, cy, s, 0),
        Icon.Close => Bar(cx, cy, s, MathF.PI / 4).Union(Bar(cx, cy, s, -MathF.PI / 4)),
        _ => MenuIconShapes.Glyph(icon, cx, cy, s),
    };

    /// <summary>
    /// Turns about the glyph's centre, so bars at different angles cross in their middles.
    /// RoundButton passes s = 56 * 1.05 = 58.8, which puts the end points about 40 pixels apart.
    /// </summary>
    private static Shape Bar(float cx, float cy, float s, float angle) =>
        PolylineShape.Segment(cx - 0.34f * s, cy, cx + 0.34f * s, cy, 0.17f * s).Rotate(angle, cx, cy);

    private static Shape Leave(float cx, float cy, float s)
    {
        // An open door frame with an arrow stepping out of it.
        float w = 0.13f * s;
        // The path stops at cy - 0.24s and cy + 0.24s on the right, leaving the gap the arrow
        // passes through.
        var frame = new PolylineShape(
            [new Vector2(cx + 0.05f * s, cy - 0.24f * s), new Vector2(cx + 0.05f * s, cy - 0.38f * s), new Vector2(cx - 0.38f * s, cy - 0.38f * s),
             new Vector2(cx - 0.38f * s, cy + 0.38f * s), new Vector2(cx + 0.05f * s, cy + 0.38f * s), new Vector2(cx + 0.05f * s, cy + 0.24f * s)], w);
        var arrow = Shapes.Arrow(cx + 0.44f * s, cy, 0, 0.56f * s, 0.24f * s, 0.46f * s, 0.14f * s).Offset(0.02f * s);
        return frame.Union(arrow);
    }

    private static Shape Chat(float cx, float cy, float s)
    {
        var bubble = new RoundedRectShape(cx - 0.42f * s, cy - 0.34f * s, 0.84f * s, 0.6f * s, 0.2f * s)
            .Union(Shapes.Triangle(new(cx - 0.22f * s, cy + 0.16f * s), new(cx - 0.02f * s, cy + 0.2f * s), new(cx - 0.3f * s, cy + 0.44f * s)).Offset(0.02f * s));
        Shape dots = new CircleShape(cx - 0.2f * s, cy - 0.04f * s, 0.065f * s);
        dots = dots.Union(new CircleShape(cx, cy - 0.04f * s, 0.065f * s)).Union(new CircleShape(cx + 0.2f * s, cy - 0.04f * s, 0.065f * s));
        // Subtracting makes the dots real holes, so the disc's colour shows through the white
        // fill.
        return bubble.Subtract(dots);
    }

    private static Shape Gear(float cx, float cy, float s)
    {
        Shape gear = new CircleShape(cx, cy, 0.3f * s);
        for (int i = 0; i < 8; i++)
        {
            // The tooth reaches inward to 0.21s from the centre, inside the 0.3s disc, so no gap
            // opens between them at any of the eight 45 degree turns.
            var tooth = new RoundedRectShape(cx - 0.08f * s, cy - 0.45f * s, 0.16f * s, 0.24f * s, 0.04f * s);
            gear = gear.Union(tooth.Rotate(i * MathF.PI / 4, cx, cy));
        }
        return gear.Subtract(new CircleShape(cx, cy, 0.13f * s));
    }
}
