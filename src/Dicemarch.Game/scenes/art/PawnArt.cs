using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>
/// The pieces: a glossy token seen from a little above, as a neutral grey body that the match
/// multiplies with the seat colour, and an overlay of highlights that is drawn on top untinted.
/// Pictures are <see cref="Size"/> pixels square; drawn <see cref="CellsWide"/> cells wide and
/// centred on a cell centre, the token covers about 0.85 of a cell.
/// </summary>
public static class PawnArt
{
    public const int Size = 128;
    public const float CellsWide = 1.3f;

    // Grey levels of the body: after the multiply the outline is the seat colour about 30% darker.
    private const float TopLevel = 1f;
    private const float EdgeLevel = 0.86f;
    private const float SideLevel = 0.66f;
    private const float OutlineLevel = 0.52f;

    private const float Radius = 42;
    private const float Thickness = 10;
    private const float Centre = Size / 2f;

    private static Color Grey(float level, float alpha = 1) => new(level, level, level, alpha);

    /// <summary>The tinted body of a single piece.</summary>
    public static Picture Body() => Draw("pawn", stacked: false, gloss: false);

    /// <summary>The untinted highlights of a single piece.</summary>
    public static Picture Gloss() => Draw("pawn.gloss", stacked: false, gloss: true);

    /// <summary>The tinted body of a joint: two pieces stacked.</summary>
    public static Picture JointBody() => Draw("pawn.joint", stacked: true, gloss: false);

    /// <summary>The untinted highlights of a joint.</summary>
    public static Picture JointGloss() => Draw("pawn.joint.gloss", stacked: true, gloss: true);

    /// <summary>A finished piece in one colour (body multiplied by the colour, highlights on top).</summary>
    public static Picture Coloured(Picture body, Picture gloss, Color colour, string name)
    {
        var picture = new Picture(body.Width, body.Height, name);
        var canvas = new PictureCanvas(picture);
        canvas.DrawPicture(body, 0, 0, body.Width, body.Height, tint: colour);
        canvas.DrawPicture(gloss, 0, 0, gloss.Width, gloss.Height);
        return picture;
    }

    private static Picture Draw(string name, bool stacked, bool gloss)
    {
        var picture = new Picture(Size, Size, name);
        var canvas = new PictureCanvas(picture);
        // A joint shows the lower token's edge under a second token lifted by its thickness.
        float lift = stacked ? Thickness + 3 : 0;
        float baseY = Centre + (stacked ? lift / 2 : 0) - 2;
        if (!gloss) canvas.Shadow(new EllipseShape(Centre + 3, baseY + Thickness + 4, Radius + 2, Radius * 0.9f), Color.Black.WithAlpha(0.5f), 0, 0, 12);
        if (stacked) DrawToken(canvas, baseY, gloss, lower: true);
        DrawToken(canvas, baseY - lift, gloss, lower: false);
        return picture;
    }

    private static void DrawToken(PictureCanvas canvas, float y, bool gloss, bool lower)
    {
        float cx = Centre, top = y - Thickness / 2, bottom = y + Thickness / 2;
        var side = new CircleShape(cx, bottom, Radius).Union(new RoundedRectShape(cx - Radius, top, 2 * Radius, Thickness, 0));
        var face = new CircleShape(cx, top, Radius);
        if (gloss)
        {
            if (lower) return;
            // Highlights: a soft sheen at the top left, a crisp glint, and light on the rim's lower edge.
            var sheen = face.Offset(-5).Intersect(new CircleShape(cx - 16, top - 18, Radius * 0.78f));
            canvas.Fill(sheen, Paint.Radial(cx - 20, top - 22, Radius * 0.9f, Color.White.WithAlpha(0.75f), Color.White.WithAlpha(0)));
            canvas.Fill(new EllipseShape(cx - 17, top - 22, 9, 5.5f).Rotate(-0.6f, cx - 17, top - 22), Color.White.WithAlpha(0.9f));
            canvas.Fill(new ArcShape(cx, top, Radius - 13, 2.5f, MathF.PI * 1.08f, MathF.PI * 0.42f), Color.White.WithAlpha(0.55f));
            canvas.Fill(new ArcShape(cx, bottom, Radius - 2, 2, MathF.PI * 0.2f, MathF.PI * 0.6f), Color.White.WithAlpha(0.22f));
            return;
        }
        canvas.Fill(side.Offset(2.5f), Grey(OutlineLevel));
        canvas.Fill(side, Paint.Linear(new(cx - Radius, 0), new(cx + Radius, 0),
            new GradientStop(0, Grey(SideLevel + 0.06f)), new GradientStop(0.5f, Grey(SideLevel)), new GradientStop(1, Grey(SideLevel - 0.1f))));
        canvas.Fill(face, Paint.Radial(cx - 12, top - 14, Radius * 1.6f, Grey(TopLevel), Grey(EdgeLevel - 0.08f)));
        canvas.Stroke(face, 2, Grey(OutlineLevel + 0.12f));
        // The raised rim of a checker-like token: a groove and a slightly domed middle.
        canvas.Stroke(new CircleShape(cx, top, Radius - 13), 3.5f, Grey(EdgeLevel - 0.1f));
        canvas.Fill(new CircleShape(cx, top, Radius - 15), Paint.Radial(cx - 6, top - 8, Radius, Grey(TopLevel), Grey(EdgeLevel)));
    }

    /// <summary>The ring shown around a movable piece, white (to be tinted) with a dark edge and a soft glow.</summary>
    public static Picture HighlightRing()
    {
        const int size = 160;
        var picture = new Picture(size, size, "pawn.highlight");
        var canvas = new PictureCanvas(picture);
        float c = size / 2f, r = 58;
        var ring = new CircleShape(c, c, r);
        canvas.Shadow(ring.Outline(12), Color.White, 0, 0, 16);
        // A dark edge on both sides keeps a tinted ring visible on cream and on its own colour.
        canvas.Fill(ring.Outline(13), Color.Black.WithAlpha(0.5f));
        canvas.Fill(ring.Outline(8), Color.White);
        return picture;
    }

    public const int MarkKinds = 4;

    /// <summary>
    /// A seat colour's symbol, white (to be tinted) with a dark edge, so the colours can be told
    /// apart by shape: a circle, a triangle, a square or a diamond.
    /// </summary>
    public static Picture Mark(int kind)
    {
        const int size = 64;
        var picture = new Picture(size, size, $"pawn.mark{kind}");
        var canvas = new PictureCanvas(picture);
        float c = size / 2f;
        Shape shape = kind switch
        {
            0 => new CircleShape(c, c, 19),
            1 => Shapes.Regular(c, c + 4, 25, 3),
            2 => new RoundedRectShape(c - 18, c - 18, 36, 36, 3),
            _ => Shapes.Regular(c, c, 25, 4),
        };
        canvas.Fill(shape.Offset(4), Color.Black.WithAlpha(0.55f));
        canvas.Fill(shape, Color.White);
        return picture;
    }

    /// <summary>The padlock shown over a base while its seat may not yet enter its home column.</summary>
    public static Picture HomeLock()
    {
        const int size = 96;
        var picture = new Picture(size, size, "pawn.lock");
        var canvas = new PictureCanvas(picture);
        float c = size / 2f;
        var body = new RoundedRectShape(c - 28, c - 6, 56, 44, 10);
        var shackle = new ArcShape(c, c - 10, 17, 9, MathF.PI, MathF.PI)
            .Union(PolylineShape.Segment(c - 17, c - 10, c - 17, c, 9))
            .Union(PolylineShape.Segment(c + 17, c - 10, c + 17, c, 9));
        canvas.Shadow(body.Union(shackle), Color.Black.WithAlpha(0.5f), 0, 3, 8);
        canvas.Fill(shackle.Offset(2), Color.FromHex("#5B6070"));
        canvas.Fill(shackle, Paint.Linear(new(c - 20, 0), new(c + 20, 0),
            new GradientStop(0, Color.FromHex("#E9EDF5")), new GradientStop(0.5f, Color.FromHex("#B8BECC")), new GradientStop(1, Color.FromHex("#8C93A3"))));
        canvas.Fill(body.Offset(2), ArtPalette.Gold.Darker(0.45f));
        canvas.Fill(body, Paint.Vertical(ArtPalette.Gold.Lighter(0.35f), c - 6, ArtPalette.Gold.Darker(0.2f), c + 38));
        canvas.Fill(new RoundedRectShape(c - 24, c - 3, 48, 14, 7), Color.White.WithAlpha(0.35f));
        var keyhole = new CircleShape(c, c + 12, 6).Union(new PolygonShape([new(c - 3.5f, c + 14), new(c + 3.5f, c + 14), new(c + 5, c + 28), new(c - 5, c + 28)]));
        canvas.Fill(keyhole, Color.FromHex("#4A3410"));
        return picture;
    }
}
