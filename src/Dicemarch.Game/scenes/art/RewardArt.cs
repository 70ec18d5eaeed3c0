/*
 * Paints the reward pictures in code, each method returning a new Picture it has just drawn. They
 * share the Gold base colour and one way of working: build the shapes, then paint from back to
 * front, with the shadow first, a dark edge next, gradient fills over it and highlights last.
 * Later fills cover earlier ones, so the order of the calls is part of the design. Nothing is
 * cached here, so a repeated call draws again.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>Coins, place badges, the crown, the trophy and the star.</summary>
public static class RewardArt
{
    /// <summary>
    /// The base tone for the coin, first place, crown, trophy and star, so changing the palette
    /// entry recolours them together.
    /// </summary>
    private static readonly Color Gold = ArtPalette.Gold;

    /// <summary>A gold coin with a darker rim and a struck star, 96 pixels (48 on the canvas).</summary>
    public static Picture Coin()
    {
        const int size = 96;
        var picture = new Picture(size, size, "ui.coin");
        var canvas = new PictureCanvas(picture);
        float c = size / 2f, r = 40;
        canvas.Shadow(new CircleShape(c, c + 2, r), Color.Black.WithAlpha(0.45f), 0, 3, 6);
        // Sits 3 pixels below the face, so only its lower edge stays visible and reads as the
        // coin's thickness.
        canvas.Fill(new CircleShape(c, c + 3, r), Gold.Darker(0.5f));
        canvas.Fill(new CircleShape(c, c, r), Gold.Darker(0.3f));
        // Being 3.5 pixels smaller than the disc beneath, it leaves that much of the darker gold
        // as a rim.
        canvas.Fill(new CircleShape(c, c, r - 3.5f), Paint.Vertical(Gold.Lighter(0.45f), c - r, Gold.Darker(0.08f), c + r));
        canvas.Stroke(new CircleShape(c, c, r - 10), 3, Gold.Darker(0.28f));
        // This gradient gets lighter downward, opposite to the one around it, which makes the
        // middle look sunken.
        canvas.Fill(new CircleShape(c, c, r - 12), Paint.Vertical(Gold.Lighter(0.1f), c - r, Gold.Lighter(0.3f), c + r));
        var star = Shapes.Star(c, c + 1, 19, 8.5f).Offset(2);
        // The same star 2 pixels lower in dark gold; the bright star then covers all but its lower
        // edges, giving relief.
        canvas.Fill(star.Translate(0, 2), Gold.Darker(0.35f));
        canvas.Fill(star, Paint.Vertical(Gold.Lighter(0.55f), c - 20, Gold, c + 20));
        canvas.Fill(new EllipseShape(c - 14, c - 20, 11, 6).Rotate(-0.6f, c - 14, c - 20), Color.White.WithAlpha(0.55f));
        return picture;
    }

    /// <summary>The badge of finishing place <paramref name="place"/> (1 to 4): gold, silver, bronze, indigo.</summary>
    public static Picture PlaceBadge(int place)
    {
        // Throws for anything outside 1 to 4, so the default arm of the colour switch below can
        // only mean place 4.
        ArgumentOutOfRangeException.ThrowIfLessThan(place, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(place, 4);
        const int size = 96;
        var picture = new Picture(size, size, $"ui.place.{place}");
        var canvas = new PictureCanvas(picture);
        Color metal = place switch
        {
            1 => Gold,
            2 => Color.FromHex("#C9D1DE"),
            3 => Color.FromHex("#D98A4E"),
            _ => Color.FromHex("#7F88D8"),
        };
        // The medal is centred at c - 4, not c, which leaves room below for the tails: they reach
        // c + 46 = 94 of the 96 pixels.
        float c = size / 2f, r = 36;
        // Ribbon tails behind the medal.
        var ribbon = new PolygonShape([new(c - 22, c + 10), new(c - 6, c + 10), new(c - 12, c + 46), new(c - 20, c + 38), new(c - 30, c + 42)])
            .Union(new PolygonShape([new(c + 6, c + 10), new(c + 22, c + 10), new(c + 30, c + 42), new(c + 20, c + 38), new(c + 12, c + 46)]));
        canvas.Shadow(ribbon.Union(new CircleShape(c, c - 4, r)), Color.Black.WithAlpha(0.45f), 0, 3, 6);
        canvas.Fill(ribbon, Color.FromHex("#3C4AC4"));
        // The ribbon is already painted, so this disc hides the tops of its tails, which start at
        // c + 10.
        canvas.Fill(new CircleShape(c, c - 4, r), metal.Darker(0.38f));
        canvas.Fill(new CircleShape(c, c - 4, r - 3.5f), Paint.Vertical(metal.Lighter(0.45f), c - 4 - r, metal.Darker(0.12f), c - 4 + r));
        canvas.Stroke(new CircleShape(c, c - 4, r - 9), 2.5f, metal.Darker(0.25f));
        // Starting at c - 24 with a size of 40 puts the middle at c - 24 + 20 = c - 4, the medal's
        // centre.
        var digit = DigitShapes.Digit(place, c, c - 24, 40, 8.5f);
        canvas.Fill(digit.Translate(0, 2), metal.Darker(0.55f).WithAlpha(0.8f));
        canvas.Fill(digit, Color.White);
        return picture;
    }

    /// <summary>The crown shown on the first finisher, 112 pixels square like the other badges.</summary>
    public static Picture Crown()
    {
        var picture = new Picture(112, 112, "ui.crown");
        var canvas = new PictureCanvas(picture);
        const float y = 14; // the crown is 84 pixels tall: centred in the square
        // The x values are absolute and mirror about 56, half the width: 14 pairs with 98, 34 with
        // 78, 22 with 90. Keep each pair adding up to 112 when moving a point.
        var body = new PolygonShape([new(14, y + 30), new(34, y + 50), new(56, y + 16), new(78, y + 50), new(98, y + 30), new(90, y + 70), new(22, y + 70)]).Offset(2.5f);
        Shape balls = new CircleShape(14, y + 28, 7).Union(new CircleShape(56, y + 14, 8)).Union(new CircleShape(98, y + 28, 7));
        var band = new RoundedRectShape(20, y + 64, 72, 14, 5);
        // The joined outline gets one shadow and one dark edge, so no edge lines appear where the
        // parts meet.
        var all = body.Union(balls).Union(band);
        canvas.Shadow(all, Color.Black.WithAlpha(0.5f), 0, 3, 6);
        canvas.Fill(all.Offset(2.5f), Gold.Darker(0.5f));
        canvas.Fill(body.Union(balls), Paint.Vertical(Gold.Lighter(0.5f), y + 8, Gold.Darker(0.1f), y + 72));
        // Must follow the body, whose lower part overlaps the band's area and would otherwise
        // paint over it. The jewels then sit at y + 71, the band's middle.
        canvas.Fill(band, Paint.Vertical(Gold.Darker(0.05f), y + 64, Gold.Darker(0.3f), y + 78));
        canvas.Fill(new CircleShape(56, y + 71, 4.5f), Color.FromHex("#E5383B"));
        canvas.Fill(new CircleShape(36, y + 71, 3.5f), Color.FromHex("#2F8CFF"));
        canvas.Fill(new CircleShape(76, y + 71, 3.5f), Color.FromHex("#2DBE4E"));
        canvas.Fill(new EllipseShape(44, y + 40, 5, 12).Rotate(0.5f, 44, y + 40), Color.White.WithAlpha(0.35f));
        return picture;
    }

    /// <summary>A gold trophy, 192 pixels square.</summary>
    public static Picture Trophy()
    {
        const int size = 192;
        var picture = new Picture(size, size, "ui.trophy");
        var canvas = new PictureCanvas(picture);
        float c = size / 2f;
        var cup = new PolygonShape([new(c - 52, 30), new(c + 52, 30), new(c + 44, 80), new(c + 20, 112), new(c - 20, 112), new(c - 44, 80)]).Offset(6);
        // With y growing downward, the sweep from half pi gives the left half circle and the one
        // from minus half pi the right half, so both handles bulge outward.
        var handles = new ArcShape(c - 52, 62, 22, 10, MathF.PI * 0.5f, MathF.PI).Union(new ArcShape(c + 52, 62, 22, 10, -MathF.PI * 0.5f, MathF.PI));
        // The stem runs from 110 to 140, overlapping the cup above and the foot from 138, so the
        // outline has no breaks.
        var stem = new RoundedRectShape(c - 11, 110, 22, 30, 4);
        var foot = new RoundedRectShape(c - 44, 138, 88, 20, 6).Union(new RoundedRectShape(c - 54, 156, 108, 18, 6));
        var all = cup.Union(handles).Union(stem).Union(foot);
        canvas.Shadow(all, Color.Black.WithAlpha(0.5f), 0, 5, 12);
        canvas.Fill(all.Offset(3), Gold.Darker(0.5f));
        // Runs from left to right over 112 pixels, brightest at 0.3, about x = 74, so the light
        // seems to fall from the left.
        var shine = Paint.Linear(new Vector2(c - 56, 0), new Vector2(c + 56, 0),
            new GradientStop(0, Gold.Darker(0.1f)), new GradientStop(0.3f, Gold.Lighter(0.55f)), new GradientStop(0.55f, Gold), new GradientStop(1, Gold.Darker(0.3f)));
        // Painted before the cup, which covers the handles' inner ends.
        canvas.Fill(handles, Gold.Darker(0.12f));
        canvas.Fill(cup.Union(stem), shine);
        canvas.Fill(foot, Color.FromHex("#6B3F1F"));
        canvas.Fill(new RoundedRectShape(c - 30, 144, 60, 8, 3), Gold.Lighter(0.2f));
        // The half width of 58 is the cup's 52 plus its offset of 6, so the dark ellipse spans the
        // full rim and reads as the opening.
        canvas.Fill(new EllipseShape(c, 30, 58, 8), Gold.Darker(0.3f));
        var star = Shapes.Star(c, 68, 22, 10).Offset(2);
        canvas.Fill(star.Translate(0, 2), Gold.Darker(0.4f));
        canvas.Fill(star, Color.White.WithAlpha(0.92f));
        return picture;
    }

    /// <summary>A gold star with a shine, 96 pixels square.</summary>
    public static Picture Star()
    {
        const int size = 96;
        var picture = new Picture(size, size, "ui.star");
        var canvas = new PictureCanvas(picture);
        float c = size / 2f;
        var star = Shapes.Star(c, c + 3, 40, 18).Offset(4);
        canvas.Shadow(star, Color.Black.WithAlpha(0.45f), 0, 3, 6);
        // Grown by a further 2.5 pixels, so a dark border of that width shows around the gradient
        // star painted next.
        canvas.Fill(star.Offset(2.5f), Gold.Darker(0.45f));
        canvas.Fill(star, Paint.Vertical(Gold.Lighter(0.5f), 4, Gold.Darker(0.15f), size - 8));
        // A smaller, faint white star, set 2 pixels left and 5 pixels above the main one's centre,
        // makes the shine.
        canvas.Fill(Shapes.Star(c - 2, c - 2, 20, 9).Offset(2), Color.White.WithAlpha(0.25f));
        return picture;
    }
}
