/*
 * Paints emoji as layered vector shapes, with one index choosing both a character and an
 * expression. Emoji splits the index and paints from back to front: Behind, the face itself, Front
 * and last Expression. Each layer covers what came before, so the order of these calls decides
 * what hides what. Expression puts its faces together from small helpers such as DotEyes, Grin and
 * Drop, which fill shapes straight onto the canvas. Nothing is kept between calls, so each call to
 * Emoji draws a new Picture.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>
/// The emoji of the chat, <see cref="Packs"/> packs of <see cref="PerPack"/>: twelve expressions, each
/// pack with its own character (sunny, cat, devil, alien, robot, party). Pack 0 is everyone's.
/// Pictures are <see cref="Size"/> pixels square.
/// </summary>
public static class EmojiArt
{
    public const int Packs = 6;
    /// <summary>
    /// The index is divided by this, so a change renumbers the emoji of every pack after the first,
    /// and their names with them.
    /// </summary>
    public const int PerPack = 12;
    public const int Count = Packs * PerPack;
    public const int Size = 96;

    /// <summary>
    /// The middle on both axes, 48. As y grows downward, C - 34 lies above the middle and C + 14
    /// below it.
    /// </summary>
    private const float C = Size / 2f;
    /// <summary>
    /// Half the face's width. With its 2.5 pixel rim the face reaches 40.5 of the 48 pixels from
    /// centre to edge, which leaves a narrow border for the shadow and the parts that stick out.
    /// </summary>
    private const float R = 38;
    private static readonly Color Ink = Color.FromHex("#3A2418");
    private static readonly Color Tongue = Color.FromHex("#FF6F8E");
    private static readonly Color Tear = Color.FromHex("#5EC8FF");
    private static readonly Color Heart = Color.FromHex("#FF2E63");

    /// <summary>
    /// One colour for each pack, in pack order. Emoji indexes this without a check of its own, so
    /// raising Packs without adding a colour here would throw for the new pack.
    /// </summary>
    private static readonly Color[] Skins =
    [
        Color.FromHex("#FFD23F"), Color.FromHex("#FFA149"), Color.FromHex("#FF5C5C"),
        Color.FromHex("#7BE07B"), Color.FromHex("#74B9FF"), Color.FromHex("#C08CFF"),
    ];

    /// <summary>
    /// Emoji names its picture through this method, so code that looks a picture up by index gets
    /// the same string. The index is not range checked here.
    /// </summary>
    public static string NameOf(int index) => $"emoji.{index}";

    public static Picture Emoji(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        // For example, index 53 gives pack 4 (53 / 12) and expression 5 (53 % 12): the robot with
        // glasses.
        int pack = index / PerPack, expression = index % PerPack;
        var picture = new Picture(Size, Size, NameOf(index));
        var canvas = new PictureCanvas(picture);
        var skin = Skins[pack];
        Behind(canvas, pack, skin);
        var face = pack == 4 ? (Shape)new RoundedRectShape(C - R, C - R + 2, 2 * R, 2 * R - 4, 16) : new CircleShape(C, C, R);
        canvas.Shadow(face, Color.Black.WithAlpha(0.4f), 0, 3, 6);
        // Painted 2.5 pixels larger and then covered by the face, so that just a dark rim is left
        // showing.
        canvas.Fill(face.Offset(2.5f), skin.Darker(0.4f));
        // The gradient's centre is 20 pixels up and left of the middle, so the far rim of a round
        // face is 58 pixels away, about the full radius of 57: the lower right comes out darkest.
        canvas.Fill(face, Paint.Radial(C - 12, C - 16, R * 1.5f, new GradientStop(0, skin.Lighter(0.45f)), new GradientStop(0.6f, skin), new GradientStop(1, skin.Darker(0.18f))));
        // Turned about its own centre, so the tilt does not move the highlight.
        canvas.Fill(new EllipseShape(C - 14, C - 24, 12, 6).Rotate(-0.45f, C - 14, C - 24), Color.White.WithAlpha(0.4f));
        Front(canvas, pack, skin);
        // Drawn last so that the features lie over the skin and over anything Front added.
        Expression(canvas, expression, pack == 4);
        return picture;
    }

    // Ears, horns and antennae sit behind the face.
    private static void Behind(PictureCanvas canvas, int pack, Color skin)
    {
        // These numbers follow the order of Skins and must agree with Front and with the pack == 4
        // tests in Emoji. Packs without a case, 0 and 5, have nothing behind the face.
        switch (pack)
        {
            case 1:
                // Here and below, side mirrors a part: it multiplies the x offsets from C, giving
                // the left copy at -1 and the right one at 1.
                foreach (float side in new[] { -1f, 1f })
                {
                    // The two lower corners lie inside the face's radius of 38 (the first is about
                    // 35 from the centre), so the face painted later hides the root and the ear
                    // seems to grow from behind it.
                    var ear = Shapes.Triangle(new(C + side * 34, C - 8), new(C + side * 12, C - 34), new(C + side * 36, C - 42)).Offset(3);
                    canvas.Fill(ear.Offset(2.5f), skin.Darker(0.4f));
                    canvas.Fill(ear, skin);
                    canvas.Fill(Shapes.Triangle(new(C + side * 30, C - 16), new(C + side * 19, C - 31), new(C + side * 32, C - 36)), Color.FromHex("#FFC2C2"));
                }
                break;
            case 2:
                foreach (float side in new[] { -1f, 1f })
                {
                    var horn = Shapes.Triangle(new(C + side * 30, C - 18), new(C + side * 14, C - 30), new(C + side * 38, C - 46)).Offset(2);
                    canvas.Fill(horn.Offset(2), Color.FromHex("#5A0E12"));
                    canvas.Fill(horn, Paint.Vertical(Color.FromHex("#FFE9E0"), C - 46, Color.FromHex("#D9B9A8"), C - 18));
                }
                break;
            case 3:
                foreach (float side in new[] { -1f, 1f })
                {
                    canvas.Fill(PolylineShape.Segment(C + side * 12, C - 30, C + side * 22, C - 44, 3.5f), skin.Darker(0.35f));
                    canvas.Fill(new CircleShape(C + side * 23, C - 45, 6), Paint.Radial(C + side * 21, C - 47, 7, Color.FromHex("#FFFFB0"), Color.FromHex("#E8C400")));
                }
                break;
            case 4:
                canvas.Fill(PolylineShape.Segment(C, C - 34, C, C - 45, 4), Color.FromHex("#8A96B8"));
                canvas.Fill(new CircleShape(C, C - 46, 6), Paint.Radial(C - 2, C - 48, 7, Color.FromHex("#FFB0B0"), Color.FromHex("#E5383B")));
                break;
        }
    }

    // Whiskers, a party hat and the robot's bolts sit over it.
    private static void Front(PictureCanvas canvas, int pack, Color skin)
    {
        switch (pack)
        {
            case 1:
                // Three whiskers a side fan out: their inner ends are 4 pixels apart and their
                // outer ends 8.
                foreach (float side in new[] { -1f, 1f })
                    for (int w = -1; w <= 1; w++)
                        canvas.Fill(PolylineShape.Segment(C + side * 20, C + 12 + w * 4, C + side * 38, C + 9 + w * 8, 1.6f), Ink.WithAlpha(0.55f));
                break;
            case 4:
                // Each bolt starts 37 pixels from the middle while the face ends at 38, so it
                // overlaps the edge and looks attached.
                foreach (float side in new[] { -1f, 1f })
                    canvas.Fill(new RoundedRectShape(C + side * 41 - 4, C - 6, 8, 14, 3), Color.FromHex("#8A96B8"));
                break;
            case 5:
                var hat = Shapes.Triangle(new(C - 20, C - 30), new(C + 12, C - 38), new(C - 10, C - 66)).Offset(2);
                canvas.Shadow(hat, Color.Black.WithAlpha(0.3f), 0, 2, 4);
                canvas.Fill(hat, Paint.Vertical(Color.FromHex("#3DDC97"), C - 66, Color.FromHex("#1E9E67"), C - 30));
                canvas.Fill(new PolylineShape([new(C - 17, C - 40), new(C + 4, C - 45)], 3), Color.FromHex("#FFE066"));
                canvas.Fill(new PolylineShape([new(C - 13, C - 52), new(C - 3, C - 55)], 3), Color.FromHex("#FF6FB5"));
                canvas.Fill(new CircleShape(C - 10, C - 66, 5), Color.FromHex("#FFE066"));
                break;
        }
    }

    private static void Expression(PictureCanvas canvas, int expression, bool robot)
    {
        // Eye height, eye distance from the middle and mouth height, shared by the cases so that
        // features line up from one expression to the next. The robot flag matters just where
        // DotEyes is used.
        float ey = C - 8, ex = 14, my = C + 14;
        switch (expression)
        {
            case 0: // happy
                DotEyes(canvas, ey, ex, robot);
                Smile(canvas, my, 13);
                Cheeks(canvas);
                break;
            case 1: // grin
                ArcEyes(canvas, ey, ex);
                Grin(canvas, my - 2, 17, teeth: true);
                break;
            case 2: // tears of joy
                ArcEyes(canvas, ey - 2, ex);
                Grin(canvas, my, 16, teeth: false);
                foreach (float side in new[] { -1f, 1f }) Drop(canvas, C + side * 26, ey + 6, 6);
                break;
            case 3: // wink with a tongue
                canvas.Fill(new CircleShape(C - ex, ey, 5), Ink);
                // The same arc as one of the ArcEyes, so the closed eye matches those of the grin.
                canvas.Fill(new ArcShape(C + ex, ey + 3, 7, 3.5f, MathF.PI * 1.1f, MathF.PI * 0.8f), Ink);
                Smile(canvas, my - 2, 13);
                // The rectangle cuts the ellipse off above my + 4. The smile's lowest point is at
                // my + 4.5, so the tongue hangs from the mouth line instead of covering it.
                canvas.Fill(new EllipseShape(C + 3, my + 9, 7, 8).Subtract(new RoundedRectShape(C - 10, my - 8, 26, 12, 2)), Tongue);
                break;
            case 4: // in love
                foreach (float side in new[] { -1f, 1f }) HeartShape(canvas, C + side * ex, ey, 9, Heart);
                Smile(canvas, my, 14);
                break;
            case 5: // cool
                // The bridge runs 2 pixels into each lens, so the union is one solid shape.
                var glasses = new RoundedRectShape(C - 30, ey - 8, 26, 16, 6).Union(new RoundedRectShape(C + 4, ey - 8, 26, 16, 6))
                    .Union(PolylineShape.Segment(C - 6, ey - 3, C + 6, ey - 3, 3));
                canvas.Fill(glasses, Ink);
                canvas.Fill(new EllipseShape(C - 21, ey - 3, 5, 2.5f), Color.White.WithAlpha(0.5f));
                canvas.Fill(new EllipseShape(C + 13, ey - 3, 5, 2.5f), Color.White.WithAlpha(0.5f));
                // Moved 6 pixels right and swept unevenly, from 0.2π to 0.75π, which leaves the
                // right corner a little higher: a smirk.
                canvas.Fill(new ArcShape(C + 6, my - 8, 12, 3.5f, MathF.PI * 0.2f, MathF.PI * 0.55f), Ink);
                break;
            case 6: // surprised
                foreach (float side in new[] { -1f, 1f })
                {
                    canvas.Fill(new CircleShape(C + side * ex, ey - 1, 8), Color.White);
                    canvas.Stroke(new CircleShape(C + side * ex, ey - 1, 8), 1.5f, Ink.WithAlpha(0.6f));
                    canvas.Fill(new CircleShape(C + side * ex, ey, 4), Ink);
                    canvas.Fill(new ArcShape(C + side * ex, ey - 6, 9, 2.5f, MathF.PI * 1.2f, MathF.PI * 0.6f), Ink);
                }
                canvas.Fill(new EllipseShape(C, my + 3, 7, 9), Ink);
                canvas.Fill(new EllipseShape(C, my + 7, 4, 3), Tongue);
                break;
            case 7: // sad
                DotEyes(canvas, ey + 1, ex, robot);
                // The inner ends are higher than the outer ones, which looks worried; the angry
                // brows below slope the other way.
                foreach (float side in new[] { -1f, 1f })
                    canvas.Fill(PolylineShape.Segment(C + side * 8, ey - 11, C + side * 21, ey - 7, 3), Ink);
                // Angles run clockwise from the right, as y points down. This arc goes from 1.2π
                // to 1.8π, over the top of its circle, so the mouth turns down.
                canvas.Fill(new ArcShape(C, my + 14, 12, 3.5f, MathF.PI * 1.2f, MathF.PI * 0.6f), Ink);
                Drop(canvas, C + 20, ey + 12, 5);
                break;
            case 8: // angry
                // The eyes sit 2 pixels lower here to stay clear of the slanting brows.
                DotEyes(canvas, ey + 2, ex, robot);
                foreach (float side in new[] { -1f, 1f })
                    canvas.Fill(PolylineShape.Segment(C + side * 6, ey - 5, C + side * 22, ey - 12, 4), Ink);
                canvas.Fill(new RoundedRectShape(C - 13, my + 2, 26, 10, 4), Ink);
                // Inset within the dark mouth, so its border frames the clenched teeth.
                canvas.Fill(new RoundedRectShape(C - 10, my + 4, 20, 4, 1.5f), Color.White);
                canvas.Fill(new EllipseShape(C - 25, my - 4, 8, 5), Color.FromHex("#FF3030").WithAlpha(0.35f));
                canvas.Fill(new EllipseShape(C + 25, my - 4, 8, 5), Color.FromHex("#FF3030").WithAlpha(0.35f));
                break;
            case 9: // a kiss
                ArcEyes(canvas, ey, ex);
                var lips = new CircleShape(C - 3, my + 2, 4.5f).Union(new CircleShape(C - 3, my + 9, 4.5f));
                canvas.Fill(lips, Color.FromHex("#D6336C"));
                HeartShape(canvas, C + 22, my - 6, 8, Heart);
                break;
            case 10: // sleepy
                foreach (float side in new[] { -1f, 1f })
                    canvas.Fill(new ArcShape(C + side * ex, ey - 2, 7, 3, MathF.PI * 0.15f, MathF.PI * 0.7f), Ink);
                canvas.Fill(new EllipseShape(C, my + 4, 5, 6), Ink);
                // One line through four corners in writing order: top left, top right, bottom
                // left, bottom right.
                var z = new PolylineShape([new(C + 18, C - 34), new(C + 28, C - 34), new(C + 18, C - 24), new(C + 28, C - 24)], 3);
                canvas.Fill(z, Color.FromHex("#4C6EF5"));
                break;
            // Takes expression 11, the last remainder of PerPack. Any expression added without a
            // case of its own would be drawn as this one.
            default: // star-struck
                foreach (float side in new[] { -1f, 1f })
                {
                    var star = Shapes.Star(C + side * ex, ey, 10, 4.5f).Offset(1);
                    canvas.Fill(star.Offset(1.5f), Color.FromHex("#B36B00"));
                    canvas.Fill(star, Color.FromHex("#FFE94D"));
                }
                Grin(canvas, my, 15, teeth: false);
                break;
        }
    }

    private static void DotEyes(PictureCanvas canvas, float y, float apart, bool robot)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            Shape eye = robot ? new RoundedRectShape(C + side * apart - 5, y - 6, 10, 12, 3) : new EllipseShape(C + side * apart, y, 5, 6.5f);
            canvas.Fill(eye, Ink);
            // The glint is offset to the left in both eyes, not mirrored, so that both seem lit
            // from the same side as the face.
            canvas.Fill(new CircleShape(C + side * apart - 1.5f, y - 2.5f, 1.8f), Color.White);
        }
    }

    /// <summary>
    /// Closed, laughing eyes: each arc runs from 1.1π to 1.9π, over the top of its circle.
    /// </summary>
    private static void ArcEyes(PictureCanvas canvas, float y, float apart)
    {
        foreach (float side in new[] { -1f, 1f })
            canvas.Fill(new ArcShape(C + side * apart, y + 3, 7, 3.5f, MathF.PI * 1.1f, MathF.PI * 0.8f), Ink);
    }

    /// <summary>
    /// The arc runs from 0.18π to 0.82π, evenly about the lowest point. With the centre raised by
    /// half of r, the corners lie close to y and the middle r / 2 below it: for r = 14, 7 pixels.
    /// </summary>
    private static void Smile(PictureCanvas canvas, float y, float r) =>
        canvas.Fill(new ArcShape(C, y - r * 0.5f, r, 3.5f, MathF.PI * 0.18f, MathF.PI * 0.64f), Ink);

    /// <summary>
    /// An open mouth: the lower half of a disc, its flat edge at y. Teeth and tongue are
    /// intersected with the mouth, so they cannot spill onto the skin at any r.
    /// </summary>
    private static void Grin(PictureCanvas canvas, float y, float r, bool teeth)
    {
        var mouth = new PieShape(C, y, r, 0, MathF.PI).Offset(1);
        canvas.Fill(mouth, Ink);
        if (teeth) canvas.Fill(mouth.Intersect(new RoundedRectShape(C - r, y - 2, 2 * r, 6, 1)), Color.White);
        canvas.Fill(mouth.Intersect(new EllipseShape(C, y + r * 0.9f, r * 0.6f, r * 0.4f)), Tongue);
    }

    private static void Cheeks(PictureCanvas canvas)
    {
        canvas.Fill(new EllipseShape(C - 24, C + 8, 7, 4.5f), Color.FromHex("#FF6F8E").WithAlpha(0.35f));
        canvas.Fill(new EllipseShape(C + 24, C + 8, 7, 4.5f), Color.FromHex("#FF6F8E").WithAlpha(0.35f));
    }

    /// <summary>
    /// A tear reaching from 1.1 r above y to 2 r below it, so y is neither its top nor its middle.
    /// </summary>
    private static void Drop(PictureCanvas canvas, float x, float y, float r)
    {
        // The triangle's lower corners fall just inside the circle, 0.98 r from its centre, so the
        // sides run into the round part without a step.
        var drop = new CircleShape(x, y + r, r).Union(Shapes.Triangle(new(x - r * 0.9f, y + r * 0.6f), new(x + r * 0.9f, y + r * 0.6f), new(x, y - r * 1.1f)));
        canvas.Fill(drop, Tear);
        canvas.Fill(new CircleShape(x - r * 0.35f, y + r * 0.8f, r * 0.3f), Color.White.WithAlpha(0.7f));
    }

    private static void HeartShape(PictureCanvas canvas, float x, float y, float s, Color colour)
    {
        // Two overlapping circles make the lobes and a triangle the point. Everything scales with
        // s: at s = 9 the heart spans from about 6.8 above y to 9.5 below, before the rim.
        var heart = new CircleShape(x - s * 0.5f, y - s * 0.2f, s * 0.55f).Union(new CircleShape(x + s * 0.5f, y - s * 0.2f, s * 0.55f))
            .Union(Shapes.Triangle(new Vector2(x - s * 1.02f, y + s * 0.02f), new Vector2(x + s * 1.02f, y + s * 0.02f), new Vector2(x, y + s * 1.05f)));
        canvas.Fill(heart.Offset(1.2f), colour.Darker(0.35f));
        canvas.Fill(heart, colour);
        canvas.Fill(new CircleShape(x - s * 0.55f, y - s * 0.35f, s * 0.2f), Color.White.WithAlpha(0.6f));
    }
}
