using System.Numerics;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>The glyphs of the sign-in and menu buttons, centred on (cx, cy) within a box of side s.</summary>
public static class MenuIconShapes
{
    public static Shape Glyph(Icon icon, float cx, float cy, float s) => icon switch
    {
        Icon.Guest => Person(cx, cy, s),
        Icon.Email => Envelope(cx, cy, s),
        Icon.Social => Network(cx, cy, s),
        Icon.Copy => Copy(cx, cy, s),
        Icon.Friends => Friends(cx, cy, s),
        Icon.Shop => Bag(cx, cy, s),
        Icon.Wheel => Wheel(cx, cy, s),
        Icon.Video => Video(cx, cy, s),
        Icon.Star => Shapes.Star(cx, cy + 0.02f * s, 0.44f * s, 0.19f * s).Offset(0.03f * s),
        Icon.Edit => Pencil(cx, cy, s),
        Icon.SwitchUser => SwitchUser(cx, cy, s),
        Icon.Lock => Lock(cx, cy, s),
        Icon.Check => new PolylineShape([new(cx - 0.32f * s, cy + 0.02f * s), new(cx - 0.1f * s, cy + 0.24f * s), new(cx + 0.34f * s, cy - 0.22f * s)], 0.16f * s),
        Icon.Eye => Eye(cx, cy, s),
        Icon.Save => Save(cx, cy, s),
        _ => throw new ArgumentOutOfRangeException(nameof(icon), icon, "no glyph for this icon"),
    };

    private static Shape Eye(float cx, float cy, float s)
    {
        var lid = new EllipseShape(cx, cy, 0.44f * s, 0.27f * s).Outline(0.08f * s);
        return lid.Union(new CircleShape(cx, cy, 0.14f * s));
    }

    // An arrow down into a tray: kept on this computer.
    private static Shape Save(float cx, float cy, float s)
    {
        var arrow = Shapes.Arrow(cx, cy + 0.14f * s, MathF.PI / 2, 0.56f * s, 0.26f * s, 0.5f * s, 0.16f * s);
        var tray = new PolylineShape([new(cx - 0.36f * s, cy + 0.04f * s), new(cx - 0.36f * s, cy + 0.34f * s), new(cx + 0.36f * s, cy + 0.34f * s), new(cx + 0.36f * s, cy + 0.04f * s)], 0.1f * s);
        return arrow.Union(tray);
    }

    private static Shape Person(float cx, float cy, float s)
    {
        var head = new CircleShape(cx, cy - 0.17f * s, 0.17f * s);
        // The ellipse spans cy + 0.08s to cy + 0.6s, and the rectangle cuts it flat at cy + 0.4s
        // to form shoulders. The head ends at cy, which leaves a 0.08s gap between them.
        var body = new EllipseShape(cx, cy + 0.34f * s, 0.33f * s, 0.26f * s)
            .Intersect(new RoundedRectShape(cx - 0.4f * s, cy + 0.06f * s, 0.8f * s, 0.34f * s, 0));
        return head.Union(body);
    }

    private static Shape Envelope(float cx, float cy, float s)
    {
        var body = new RoundedRectShape(cx - 0.4f * s, cy - 0.28f * s, 0.8f * s, 0.56f * s, 0.07f * s);
        var flap = new PolylineShape([new(cx - 0.36f * s, cy - 0.22f * s), new(cx, cy + 0.06f * s), new(cx + 0.36f * s, cy - 0.22f * s)], 0.08f * s);
        // The flap is a V-shaped line cut out of the solid body, since a white line on a white
        // envelope would not show.
        return body.Subtract(flap);
    }

    // Three linked nodes: the sign of a social network without naming one.
    private static Shape Network(float cx, float cy, float s)
    {
        Vector2 a = new(cx - 0.26f * s, cy), b = new(cx + 0.22f * s, cy - 0.24f * s), c = new(cx + 0.22f * s, cy + 0.24f * s);
        // The links run from centre to centre, so the discs added next hide their ends.
        Shape links = PolylineShape.Segment(a.X, a.Y, b.X, b.Y, 0.08f * s).Union(PolylineShape.Segment(a.X, a.Y, c.X, c.Y, 0.08f * s));
        return links.Union(new CircleShape(a.X, a.Y, 0.14f * s)).Union(new CircleShape(b.X, b.Y, 0.13f * s)).Union(new CircleShape(c.X, c.Y, 0.13f * s));
    }

    private static Shape Copy(float cx, float cy, float s)
    {
        var back = new RoundedRectShape(cx - 0.34f * s, cy - 0.38f * s, 0.48f * s, 0.56f * s, 0.07f * s).Outline(0.09f * s);
        var front = new RoundedRectShape(cx - 0.14f * s, cy - 0.18f * s, 0.48f * s, 0.56f * s, 0.07f * s);
        // The front sheet, grown by 0.07s, is cut from the back outline before the front is added.
        // That order leaves a clear margin around the front sheet; without it the two would merge.
        return back.Subtract(front.Offset(0.07f * s)).Union(front);
    }

    private static Shape Friends(float cx, float cy, float s)
    {
        var front = Person(cx + 0.1f * s, cy + 0.04f * s, s * 0.9f);
        // The smaller figure stands behind: the front one, grown by 0.06s, is cut out of it so a
        // gap keeps the two silhouettes apart.
        var back = Person(cx - 0.18f * s, cy - 0.04f * s, s * 0.78f).Subtract(front.Offset(0.06f * s));
        return front.Union(back);
    }

    private static Shape Bag(float cx, float cy, float s)
    {
        var body = new RoundedRectShape(cx - 0.33f * s, cy - 0.12f * s, 0.66f * s, 0.5f * s, 0.08f * s);
        // Starting at pi and sweeping pi gives the upper half of the circle, because y grows
        // downward.
        var handle = new ArcShape(cx, cy - 0.14f * s, 0.17f * s, 0.08f * s, MathF.PI, MathF.PI);
        return body.Union(handle);
    }

    private static Shape Wheel(float cx, float cy, float s)
    {
        Shape wheel = new CircleShape(cx, cy, 0.4f * s).Outline(0.08f * s);
        // Each pass adds two opposite spokes, so four passes at 45 degree steps give eight. They
        // end at 0.38s, inside the rim, which spans 0.36s to 0.44s.
        for (int i = 0; i < 4; i++)
            wheel = wheel.Union(PolylineShape.Segment(cx, cy, cx + 0.38f * s * MathF.Cos(i * MathF.PI / 4), cy + 0.38f * s * MathF.Sin(i * MathF.PI / 4), 0.06f * s)
                .Union(PolylineShape.Segment(cx, cy, cx - 0.38f * s * MathF.Cos(i * MathF.PI / 4), cy - 0.38f * s * MathF.Sin(i * MathF.PI / 4), 0.06f * s)));
        return wheel.Union(new CircleShape(cx, cy, 0.1f * s));
    }

    private static Shape Video(float cx, float cy, float s)
    {
        var body = new RoundedRectShape(cx - 0.4f * s, cy - 0.22f * s, 0.52f * s, 0.44f * s, 0.08f * s);
        // The triangle's point faces the body, whose right edge is at cx + 0.12s. Growing the lens
        // by 0.02s moves the point from 0.14s to that edge.
        var lens = Shapes.Triangle(new(cx + 0.14f * s, cy), new(cx + 0.4f * s, cy - 0.2f * s), new(cx + 0.4f * s, cy + 0.2f * s));
        return body.Union(lens.Offset(0.02f * s));
    }

    private static Shape Pencil(float cx, float cy, float s)
    {
        var shaft = PolylineShape.Segment(cx - 0.2f * s, cy + 0.2f * s, cx + 0.26f * s, cy - 0.26f * s, 0.2f * s);
        var tip = Shapes.Triangle(new(cx - 0.38f * s, cy + 0.38f * s), new(cx - 0.3f * s, cy + 0.1f * s), new(cx - 0.1f * s, cy + 0.3f * s));
        // Runs at right angles to the shaft and is longer than the shaft is wide, so it cuts right
        // through and sets off the upper end.
        var notch = PolylineShape.Segment(cx + 0.08f * s, cy - 0.28f * s, cx + 0.28f * s, cy - 0.08f * s, 0.05f * s);
        return shaft.Union(tip).Subtract(notch);
    }

    private static Shape SwitchUser(float cx, float cy, float s)
    {
        var person = Person(cx - 0.08f * s, cy, s * 0.85f);
        var arrows = new ArcShape(cx + 0.2f * s, cy + 0.16f * s, 0.17f * s, 0.07f * s, -MathF.PI * 0.2f, MathF.PI * 1.3f);
        var head = Shapes.Arrow(cx + 0.37f * s, cy + 0.02f * s, -MathF.PI / 2, 0.16f * s, 0.13f * s, 0.2f * s, 0.06f * s);
        // The disc is cut from the person before the arrow is added, otherwise it would remove the
        // arrow too. Its radius of 0.26s exceeds the arc's outer 0.205s, which leaves a margin
        // around the arc.
        return person.Subtract(new CircleShape(cx + 0.2f * s, cy + 0.16f * s, 0.26f * s)).Union(arrows).Union(head);
    }

    private static Shape Lock(float cx, float cy, float s)
    {
        var body = new RoundedRectShape(cx - 0.3f * s, cy - 0.06f * s, 0.6f * s, 0.46f * s, 0.08f * s);
        // The half circle ends at cy - 0.1s, above the body's top at cy - 0.06s. The two straight
        // legs carry it down to cy, so it overlaps the body and the parts join.
        var shackle = new ArcShape(cx, cy - 0.1f * s, 0.19f * s, 0.09f * s, MathF.PI, MathF.PI)
            .Union(PolylineShape.Segment(cx - 0.19f * s, cy - 0.1f * s, cx - 0.19f * s, cy, 0.09f * s))
            .Union(PolylineShape.Segment(cx + 0.19f * s, cy - 0.1f * s, cx + 0.19f * s, cy, 0.09f * s));
        var hole = new CircleShape(cx, cy + 0.14f * s, 0.07f * s);
        return body.Union(shackle).Subtract(hole);
    }
}
