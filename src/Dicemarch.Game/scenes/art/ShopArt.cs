/*
 * Draws the shop's tab glyphs, coin piles and advert backdrop in code, each call making a new
 * picture. The methods share only constants and paint from back to front, so later shapes cover
 * earlier ones. Scattered stars get their places from remainders of the loop counter instead of a
 * random source, so the same arguments give the same layout.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>The shop's pictures: tab glyphs, coin piles for the coin packs and the house advert's backdrop.</summary>
public static class ShopArt
{
    public const int GlyphSize = 96;
    public const int PileWidth = 224;
    public const int PileHeight = 160;

    /// <summary>A white glyph on a clear ground: 0 phrases, 1 emoji, 2 coins.</summary>
    public static Picture TabGlyph(int tab)
    {
        var picture = new Picture(GlyphSize, GlyphSize, $"shop.tab.{tab}");
        var canvas = new PictureCanvas(picture);
        float c = GlyphSize / 2f;
        // Any tab other than 0 or 1 gets the coin, though the picture's name keeps the number
        // passed in.
        Shape glyph = tab switch
        {
            0 => new RoundedRectShape(12, 16, 72, 50, 16)
                    .Union(Shapes.Triangle(new(26, 60), new(46, 62), new(20, 84)).Offset(2))
                    .Subtract(new RoundedRectShape(26, 31, 44, 6, 3))
                    .Subtract(new RoundedRectShape(26, 45, 30, 6, 3)),
            1 => new CircleShape(c, c, 36)
                    .Subtract(new EllipseShape(c - 13, c - 9, 5, 7)).Subtract(new EllipseShape(c + 13, c - 9, 5, 7))
                    .Subtract(new ArcShape(c, c + 2, 20, 6, MathF.PI * 0.15f, MathF.PI * 0.7f)),
            _ => new CircleShape(c, c, 36).Subtract(new CircleShape(c, c, 27)).Union(Shapes.Star(c, c + 1, 20, 9).Offset(1)),
        };
        canvas.Shadow(glyph, Color.Black.WithAlpha(0.4f), 0, 3, 5);
        canvas.Fill(glyph, Color.White);
        return picture;
    }

    /// <summary>The coins of coin pack <paramref name="pack"/> (1 to 5): more and taller stacks for bigger packs.</summary>
    public static Picture CoinPile(int pack)
    {
        // With packs outside 1 to 5 refused here, the default arm below stands for pack 5 alone.
        ArgumentOutOfRangeException.ThrowIfLessThan(pack, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pack, 5);
        var picture = new Picture(PileWidth, PileHeight, $"shop.coins.{pack}");
        var canvas = new PictureCanvas(picture);
        // Stacks from the back row to the front, so nearer coins cover farther ones.
        var stacks = pack switch
        {
            1 => new[] { (112f, 130f, 3) },
            2 => [(86f, 126f, 4), (140f, 134f, 2)],
            3 => [(112f, 116f, 6), (70f, 136f, 3), (154f, 138f, 4)],
            4 => [(84f, 114f, 7), (140f, 112f, 8), (58f, 140f, 3), (112f, 142f, 4), (166f, 140f, 2)],
            _ => [(112f, 104f, 10), (66f, 112f, 7), (158f, 112f, 8), (40f, 142f, 3), (90f, 144f, 5), (136f, 144f, 4), (184f, 142f, 3)],
        };
        var gold = ArtPalette.Gold;
        canvas.Shadow(new EllipseShape(PileWidth / 2f, 146, 96, 12), Color.Black.WithAlpha(0.45f), 0, 2, 10);
        foreach (var (x, bottom, count) in stacks)
            for (int k = 0; k < count; k++)
            {
                // Coins go from the bottom up, 9 pixels apart. The tallest stack, 10 coins from
                // 104, ends at y = 104 − 81 = 23; its top face reaches up to 23 − 9 − 8 = 6, so an
                // eleventh coin would be cut off by the picture's edge.
                float y = bottom - k * 9;
                // The side is 11 pixels high against a step of 9, so neighbouring coins overlap
                // and no gap shows between them.
                var side = new RoundedRectShape(x - 26, y - 9, 52, 11, 5).Union(new EllipseShape(x, y + 2, 26, 8));
                canvas.Fill(side, Paint.Linear(new Vector2(x - 26, 0), new Vector2(x + 26, 0),
                    new GradientStop(0, gold.Darker(0.45f)), new GradientStop(0.4f, gold.Lighter(0.2f)), new GradientStop(1, gold.Darker(0.5f))));
                canvas.Fill(new EllipseShape(x, y - 9, 26, 8), Paint.Vertical(gold.Lighter(0.5f), y - 17, gold.Darker(0.05f), y - 1));
                canvas.Stroke(new EllipseShape(x, y - 9, 19, 5.5f), 1.6f, gold.Darker(0.3f));
            }
        for (int s = 0; s < pack + 1; s++)
        {
            // The remainders keep centres within x 30 to 199 and y 18 to 77; s = 2 gives (136,
            // 20).
            float sx = 30 + (s * 53) % 170, sy = 18 + (s * 31) % 60;
            canvas.Fill(Shapes.Star(sx, sy, 9, 2.5f, 4), Color.White.WithAlpha(0.85f));
        }
        return picture;
    }

    /// <summary>The house advert's backdrop: rays of light from the middle over a deep purple, 1280 x 720.</summary>
    public static Picture AdvertBackdrop()
    {
        var picture = new Picture(1280, 720, "shop.advert");
        var canvas = new PictureCanvas(picture);
        var all = new RoundedRectShape(0, 0, 1280, 720, 0);
        canvas.Fill(all, Paint.Radial(640, 330, 820,
            new GradientStop(0, Color.FromHex("#7B3FE4")), new GradientStop(0.5f, Color.FromHex("#3B1C8C")), new GradientStop(1, Color.FromHex("#150A3A"))));
        // Rays start every 15 degrees and are 7.5 wide, so light and gap are equal. The radius of
        // 900 passes the farthest corners, about 750 from (640, 330).
        for (int i = 0; i < 24; i++)
            canvas.Fill(new PieShape(640, 330, 900, i * MathF.Tau / 24, MathF.Tau / 48), Color.FromHex("#FFD84D").WithAlpha(0.07f));
        // The glow fades to the same colour at alpha 0, so no edge shows where it ends.
        canvas.Fill(all, Paint.Radial(640, 330, 420, Color.FromHex("#FFE9A0").WithAlpha(0.25f), Color.FromHex("#FFE9A0").WithAlpha(0)));
        for (int s = 0; s < 40; s++)
        {
            // Steps wrap at the picture's edges: s = 4 gives x = 1324 − 1280 = 44 and y = 788 −
            // 720 = 68. Size repeats every 4 stars and brightness every 3, so a pairing returns
            // only after 12.
            float x = (s * 331) % 1280, y = (s * 197) % 720;
            canvas.Fill(Shapes.Star(x, y, 6 + s % 4 * 2, 1.8f, 4), Color.White.WithAlpha(0.25f + s % 3 * 0.15f));
        }
        return picture;
    }
}
