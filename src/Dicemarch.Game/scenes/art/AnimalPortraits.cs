/*
 * Paints one of twelve animal faces through an AvatarPainter, building it from simple geometric
 * shapes. Draw picks a routine by index and gives it a centre slightly below the caller's; the
 * routine places its shapes relative to that point, with y growing downward. Later shapes cover
 * earlier ones, so the order of calls is the stacking order: ears or mane first, then the head,
 * then muzzle, eyes and nose. Left and right halves are mirrored by flipping the sign of the x
 * offset. Nothing is kept between calls; the routines share only three colours and the Tri helper.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>The twelve animal faces of the built-in avatars, each drawn around the portrait's centre.</summary>
internal static class AnimalPortraits
{
    private static readonly Color Pink = Color.FromHex("#FF9DB0");
    /// <summary>
    /// A warm off-white for fur and plumage. Inside this class a bare White means this field, while
    /// Color.White is a separate colour used for glints, the panda's eyes and the rabbit's teeth.
    /// </summary>
    private static readonly Color White = Color.FromHex("#FFF8F0");
    private static readonly Color Black = Color.FromHex("#2F2A36");

    public static void Draw(int index, AvatarPainter p, float cx, float cy)
    {
        // The position in this list is what ties an index to an animal, so reordering it changes
        // the face an existing index shows. Koala is the fallback as well as number 11: -1 or 12
        // also draws it instead of throwing.
        Action<AvatarPainter, float, float> draw = index switch
        {
            0 => Cat, 1 => Dog, 2 => Bear, 3 => Panda, 4 => Fox, 5 => Rabbit,
            6 => Frog, 7 => Owl, 8 => Penguin, 9 => Lion, 10 => Pig, _ => Koala,
        };
        // Shifts the face down 10 because the ears make it reach further up than down: the
        // rabbit's rise about 105 above the centre it is given, while its head ends 58 below.
        draw(p, cx, cy + 10);
    }

    /// <summary>
    /// Builds a triangle and offsets its outline by round to soften the corners, so the result does
    /// not end exactly at the given points. Ears use the default 5; inner ears, noses and the beak
    /// pass 2 to 3, as 5 would be large beside a nose 14 wide.
    /// </summary>
    private static Shape Tri(float x0, float y0, float x1, float y1, float x2, float y2, float round = 5) =>
        Shapes.Triangle(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x2, y2)).Offset(round);

    private static void Cat(AvatarPainter p, float x, float y)
    {
        var fur = Color.FromHex("#F5A142");
        // Both ears are joined into one shape and painted before the head. Their lower corners,
        // such as (x - 56, y - 20), lie inside the 62 by 54 head ellipse, which then hides them.
        p.Part(Tri(x - 56, y - 20, x - 50, y - 78, x - 12, y - 48).Union(Tri(x + 56, y - 20, x + 50, y - 78, x + 12, y - 48)), fur);
        p.Fill(Tri(x - 46, y - 34, x - 44, y - 64, x - 24, y - 46, 2).Union(Tri(x + 46, y - 34, x + 44, y - 64, x + 24, y - 46, 2)), Pink);
        p.Part(new EllipseShape(x, y, 62, 54), fur);
        p.Fill(new EllipseShape(x, y - 30, 14, 18), fur.Darker(0.15f));
        p.Fill(new EllipseShape(x, y + 20, 30, 20), White);
        p.Eye(x - 24, y - 6, 8);
        p.Eye(x + 24, y - 6, 8);
        p.Fill(Tri(x - 7, y + 8, x + 7, y + 8, x, y + 15, 2), Pink.Darker(0.1f));
        p.Smile(x, y + 17, 7, 3);
        // Runs once per side: with side = -1 the upper whisker goes from x - 36 to x - 66, just
        // past the head's edge at x - 62.
        foreach (float side in new[] { -1f, 1f })
        {
            p.Stroke(PolylineShape.Segment(x + side * 36, y + 14, x + side * 66, y + 8, 0.01f), 2.5f, AvatarPainter.Ink.WithAlpha(0.6f));
            p.Stroke(PolylineShape.Segment(x + side * 36, y + 22, x + side * 66, y + 26, 0.01f), 2.5f, AvatarPainter.Ink.WithAlpha(0.6f));
        }
        p.Cheeks(x, y + 10, 40, 9);
    }

    private static void Dog(AvatarPainter p, float x, float y)
    {
        var fur = Color.FromHex("#C98B52");
        var ear = fur.Darker(0.35f);
        // Each ear turns about its own centre, by opposite angles, which keeps the pair
        // symmetrical. The head painted next covers their inner edges.
        p.Part(new EllipseShape(x - 56, y - 4, 20, 42).Rotate(0.35f, x - 56, y - 4).Union(new EllipseShape(x + 56, y - 4, 20, 42).Rotate(-0.35f, x + 56, y - 4)), ear);
        p.Part(new EllipseShape(x, y - 4, 54, 56), fur);
        // One patch, around the right eye only, so this face is deliberately not symmetrical; it
        // must precede the eyes or it would cover one.
        p.Fill(new EllipseShape(x + 22, y - 16, 18, 20), fur.Lighter(0.35f));
        p.Fill(new EllipseShape(x, y + 24, 32, 24), fur.Lighter(0.55f));
        p.Eye(x - 22, y - 12, 8);
        p.Eye(x + 22, y - 12, 8);
        p.Fill(new EllipseShape(x, y + 12, 13, 9), Black);
        p.Fill(new EllipseShape(x - 4, y + 9, 4, 2.5f), Color.White.WithAlpha(0.6f));
        // The rectangle is placed by its corner, not its centre, so x - 8 with width 16 centres
        // the tongue. It comes before the smile so that the mouth line lies on top.
        p.Fill(new RoundedRectShape(x - 8, y + 30, 16, 18, CornerRadii.All(8)), Color.FromHex("#F0677D"));
        p.Smile(x, y + 26, 9, 3.5f);
    }

    private static void Bear(AvatarPainter p, float x, float y)
    {
        var fur = Color.FromHex("#9A6A43");
        p.Part(new CircleShape(x - 46, y - 46, 20).Union(new CircleShape(x + 46, y - 46, 20)), fur);
        p.Fill(new CircleShape(x - 46, y - 46, 10).Union(new CircleShape(x + 46, y - 46, 10)), fur.Lighter(0.35f));
        p.Part(new EllipseShape(x, y, 60, 54), fur);
        p.Fill(new EllipseShape(x, y + 20, 28, 21), fur.Lighter(0.5f));
        p.Eye(x - 24, y - 8, 7.5f);
        p.Eye(x + 24, y - 8, 7.5f);
        p.Fill(new EllipseShape(x, y + 10, 11, 8), Black);
        p.Smile(x, y + 21, 7, 3);
        p.Cheeks(x, y + 8, 40, 9);
    }

    private static void Panda(AvatarPainter p, float x, float y)
    {
        p.Part(new CircleShape(x - 46, y - 46, 20).Union(new CircleShape(x + 46, y - 46, 20)), Black);
        p.Part(new EllipseShape(x, y, 60, 54), White);
        p.Fill(new EllipseShape(x - 24, y - 6, 16, 21).Rotate(0.6f, x - 24, y - 6), Black);
        p.Fill(new EllipseShape(x + 24, y - 6, 16, 21).Rotate(-0.6f, x + 24, y - 6), Black);
        // White discs are laid on the black patches first, since dark pupils painted straight onto
        // them would hardly show.
        p.Fill(new CircleShape(x - 22, y - 8, 6), Color.White);
        p.Fill(new CircleShape(x + 22, y - 8, 6), Color.White);
        // Both pupils sit 1 right of and 1 below their white discs (x - 22 to x - 21, x + 22 to x
        // + 23). They are shifted the same way rather than mirrored, so the eyes look in one
        // direction.
        p.Fill(new CircleShape(x - 21, y - 7, 3.5f), AvatarPainter.Ink);
        p.Fill(new CircleShape(x + 23, y - 7, 3.5f), AvatarPainter.Ink);
        p.Fill(new EllipseShape(x, y + 14, 10, 7), Black);
        p.Smile(x, y + 24, 7, 3);
        p.Cheeks(x, y + 16, 40, 9);
    }

    private static void Fox(AvatarPainter p, float x, float y)
    {
        var fur = Color.FromHex("#F26B21");
        p.Part(Tri(x - 58, y - 16, x - 50, y - 82, x - 14, y - 44).Union(Tri(x + 58, y - 16, x + 50, y - 82, x + 14, y - 44)), fur);
        p.Fill(Tri(x - 46, y - 34, x - 46, y - 66, x - 26, y - 44, 2).Union(Tri(x + 46, y - 34, x + 46, y - 66, x + 26, y - 44, 2)), Black.Lighter(0.2f));
        // Kept in a variable because the head is used twice: painted here, then as the clipping
        // shape for the cheeks.
        var head = new PolygonShape([new(x - 64, y - 18), new(x - 30, y - 46), new(x + 30, y - 46), new(x + 64, y - 18), new(x + 20, y + 44), new(x - 20, y + 44)]).Offset(10);
        p.Part(head, fur);
        var cheeks = new PolygonShape([new(x - 66, y - 6), new(x - 8, y + 10), new(x, y + 50), new(x - 18, y + 50)])
            .Union(new PolygonShape([new(x + 66, y - 6), new(x + 8, y + 10), new(x, y + 50), new(x + 18, y + 50)])).Offset(6);
        // Grown by 6, the cheeks reach about y + 56, below the chin at about y + 54; intersecting
        // them with the head stops white spilling past its outline.
        p.Fill(cheeks.Intersect(head), White);
        p.Eye(x - 24, y - 12, 7.5f);
        p.Eye(x + 24, y - 12, 7.5f);
        p.Fill(new EllipseShape(x, y + 40, 10, 7), Black);
    }

    private static void Rabbit(AvatarPainter p, float x, float y)
    {
        var fur = Color.FromHex("#ECE6F2");
        p.Part(new EllipseShape(x - 24, y - 66, 15, 40).Rotate(-0.18f, x - 24, y - 66).Union(new EllipseShape(x + 24, y - 66, 15, 40).Rotate(0.18f, x + 24, y - 66)), fur);
        p.Fill(new EllipseShape(x - 24, y - 64, 7, 28).Rotate(-0.18f, x - 24, y - 64).Union(new EllipseShape(x + 24, y - 64, 7, 28).Rotate(0.18f, x + 24, y - 64)), Pink);
        // Centred 8 lower than the face, this head spans y - 42 to y + 58 and hides the ears'
        // lower ends, which reach about y - 26.
        p.Part(new EllipseShape(x, y + 8, 56, 50), fur);
        p.Eye(x - 22, y, 7.5f);
        p.Eye(x + 22, y, 7.5f);
        p.Fill(Tri(x - 6, y + 14, x + 6, y + 14, x, y + 20, 2.5f), Pink.Darker(0.15f));
        p.Smile(x, y + 23, 6, 3);
        p.Fill(new RoundedRectShape(x - 8, y + 26, 16, 14, CornerRadii.All(3)), Color.White);
        // Splits the single white block above into two front teeth; it runs from y + 27 to y + 39,
        // inside the block's y + 26 to y + 40.
        p.Stroke(PolylineShape.Segment(x, y + 27, x, y + 39, 0.01f), 1.8f, AvatarPainter.Ink.WithAlpha(0.5f));
        p.Cheeks(x, y + 18, 36, 10);
    }

    private static void Frog(AvatarPainter p, float x, float y)
    {
        var skin = Color.FromHex("#5CC653");
        // Eye bumps and head are united before painting, so they form one silhouette, unlike the
        // ears of other animals, which are separate parts behind the head.
        p.Part(new CircleShape(x - 30, y - 36, 24).Union(new CircleShape(x + 30, y - 36, 24)).Union(new EllipseShape(x, y + 6, 64, 48)), skin);
        p.BigEye(x - 30, y - 38, 15, Color.FromHex("#7A4B1E"));
        p.BigEye(x + 30, y - 38, 15, Color.FromHex("#7A4B1E"));
        p.Fill(new EllipseShape(x, y + 28, 40, 16), skin.Lighter(0.4f));
        // The last two values are a start angle and a sweep: from 0.22π through 0.56π to 0.78π,
        // centred on 0.5π, which points down. The mouth is thus symmetrical, with its lowest point
        // at y + 30.
        p.Stroke(new ArcShape(x, y - 8, 38, 0.01f, MathF.PI * 0.22f, MathF.PI * 0.56f), 4, AvatarPainter.Ink);
        p.Fill(new CircleShape(x - 8, y + 4, 2.5f).Union(new CircleShape(x + 8, y + 4, 2.5f)), skin.Darker(0.45f));
        p.Cheeks(x, y + 14, 44, 10);
    }

    private static void Owl(AvatarPainter p, float x, float y)
    {
        var feathers = Color.FromHex("#8C6BB8");
        p.Part(Tri(x - 54, y - 30, x - 50, y - 76, x - 20, y - 48).Union(Tri(x + 54, y - 30, x + 50, y - 76, x + 20, y - 48)).Union(new EllipseShape(x, y + 4, 62, 58)), feathers);
        p.Fill(new EllipseShape(x, y + 34, 40, 30), feathers.Lighter(0.45f));
        // Three chest feathers at x - 16, x and x + 16; i % 2 lowers only the middle one by 10.
        // Each arc runs from 0.2 to π - 0.2, so it hangs evenly.
        for (int i = 0; i < 3; i++)
            p.Stroke(new ArcShape(x - 16 + i * 16, y + 30 + (i % 2) * 10, 7, 0.01f, 0.2f, MathF.PI - 0.4f), 2.5f, feathers.Darker(0.1f));
        p.Fill(new CircleShape(x - 25, y - 12, 24).Union(new CircleShape(x + 25, y - 12, 24)), Color.FromHex("#F7C65A"));
        p.BigEye(x - 25, y - 12, 16, Color.FromHex("#F08A24"));
        p.BigEye(x + 25, y - 12, 16, Color.FromHex("#F08A24"));
        p.Part(Tri(x - 8, y + 8, x + 8, y + 8, x, y + 24, 2), Color.FromHex("#F5A623"), 2);
    }

    private static void Penguin(AvatarPainter p, float x, float y)
    {
        p.Part(new EllipseShape(x, y + 2, 62, 60), Color.FromHex("#33384D"));
        // The two circles overlap in the middle, and the dark body painted before them still shows
        // in the dip between their tops.
        var face = new CircleShape(x - 22, y - 2, 30).Union(new CircleShape(x + 22, y - 2, 30)).Union(new EllipseShape(x, y + 26, 40, 30));
        p.Fill(face, White);
        p.Eye(x - 22, y - 6, 7.5f);
        p.Eye(x + 22, y - 6, 7.5f);
        p.Part(new EllipseShape(x, y + 14, 15, 8), Color.FromHex("#FFA62B"), 2);
        // Painted after the upper beak, this darker ellipse overlaps its bottom edge from y + 18
        // to y + 22 and reads as the lower half.
        p.Fill(new EllipseShape(x, y + 22, 10, 4), Color.FromHex("#E07B12"));
        p.Cheeks(x, y + 12, 40, 10);
    }

    private static void Lion(AvatarPainter p, float x, float y)
    {
        var mane = Color.FromHex("#B5561C");
        // Declared as Shape rather than var, because the loop assigns unions back to it and var
        // would fix the type to CircleShape.
        Shape ring = new CircleShape(x, y, 58);
        for (int i = 0; i < 14; i++)
        {
            // Fourteen equal steps of about 0.45 radians put the tufts roughly 28 apart. With a
            // radius of 20 they overlap, and they reach inside the central disc of radius 58, so
            // the mane has no gaps.
            float a = i * MathF.Tau / 14;
            ring = ring.Union(new CircleShape(x + 64 * MathF.Cos(a), y + 60 * MathF.Sin(a), 20));
        }
        p.Part(ring, mane);
        var fur = Color.FromHex("#F7B844");
        // Painted between mane and head, the ears stand out against the mane while the head covers
        // their inner edges.
        p.Part(new CircleShape(x - 36, y - 38, 13).Union(new CircleShape(x + 36, y - 38, 13)), fur);
        p.Part(new EllipseShape(x, y + 2, 50, 48), fur);
        p.Fill(new EllipseShape(x, y + 22, 26, 18), fur.Lighter(0.5f));
        p.Eye(x - 20, y - 8, 7.5f);
        p.Eye(x + 20, y - 8, 7.5f);
        p.Fill(Tri(x - 9, y + 8, x + 9, y + 8, x, y + 17, 3), Color.FromHex("#7A3E1A"));
        p.Smile(x, y + 22, 7, 3);
        p.Cheeks(x, y + 10, 34, 8);
    }

    private static void Pig(AvatarPainter p, float x, float y)
    {
        var skin = Color.FromHex("#FFA9B9");
        p.Part(Tri(x - 56, y - 26, x - 48, y - 70, x - 18, y - 46).Union(Tri(x + 56, y - 26, x + 48, y - 70, x + 18, y - 46)), skin.Darker(0.08f));
        p.Part(new EllipseShape(x, y, 60, 54), skin);
        p.Eye(x - 24, y - 12, 7.5f);
        p.Eye(x + 24, y - 12, 7.5f);
        // The snout has to follow the head and precede the nostrils, which lie wholly within it at
        // 8 either side of the centre.
        p.Part(new EllipseShape(x, y + 16, 24, 17), skin.Darker(0.1f), 2.5f);
        p.Fill(new EllipseShape(x - 8, y + 16, 4.5f, 6.5f).Union(new EllipseShape(x + 8, y + 16, 4.5f, 6.5f)), skin.Darker(0.5f));
        p.Smile(x, y + 36, 6, 3);
        p.Cheeks(x, y + 12, 42, 9);
    }

    private static void Koala(AvatarPainter p, float x, float y)
    {
        var fur = Color.FromHex("#9AA3B5");
        // Ears of radius 28 centred 52 out reach x - 80 and x + 80, well beyond the head's
        // half-width of 54, so they set the portrait's width.
        p.Part(new CircleShape(x - 52, y - 30, 28).Union(new CircleShape(x + 52, y - 30, 28)), fur);
        p.Fill(new CircleShape(x - 52, y - 30, 16).Union(new CircleShape(x + 52, y - 30, 16)), Color.FromHex("#F1E4EA"));
        p.Part(new EllipseShape(x, y + 4, 54, 52), fur);
        p.Eye(x - 22, y - 6, 7);
        p.Eye(x + 22, y - 6, 7);
        p.Fill(new EllipseShape(x, y + 14, 14, 18), Color.FromHex("#3D3A48"));
        // A faint glint, up and to the left on the nose only; it has to come after the nose to be
        // seen.
        p.Fill(new EllipseShape(x - 5, y + 6, 4, 6), Color.White.WithAlpha(0.35f));
        p.Smile(x, y + 34, 6, 3);
        p.Cheeks(x, y + 16, 36, 9);
    }
}
