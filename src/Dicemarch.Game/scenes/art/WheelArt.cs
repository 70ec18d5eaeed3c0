using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>
/// The fortune wheel: coloured slices on a gold rim of lights, a hub, and the pointer above it. Slice
/// i is drawn centred at −360 / n × (i + 1) degrees from the top, so it sits under the pointer when
/// the wheel is turned clockwise by that angle.
/// </summary>
public static class WheelArt
{
    public const int Slices = 8;
    /// <summary>Canvas diameter of the wheel; the picture is twice as large.</summary>
    public const int CanvasDiameter = 440;
    public const int Size = CanvasDiameter * 2;

    private static readonly Color[] SliceColours =
    [
        Color.FromHex("#E5383B"), Color.FromHex("#2F6BFF"), Color.FromHex("#FFB21F"), Color.FromHex("#2DBE4E"),
        Color.FromHex("#8E5CF7"), Color.FromHex("#FF7A2F"), Color.FromHex("#1FB5C9"), Color.FromHex("#FFD84D"),
    ];

    /// <summary>Clockwise degrees from the top of slice <paramref name="index"/>'s middle on the picture.</summary>
    public static float SliceCentreDegrees(int index, int count) => -(360 / count * (index + 1));

    public static Color SliceColour(int index) => SliceColours[index % SliceColours.Length];

    public static Picture Wheel()
    {
        var picture = new Picture(Size, Size, "wheel.disc");
        var canvas = new PictureCanvas(picture);
        float c = Size / 2f, outer = c - 14, rim = outer - 34, r = rim - 6;
        var gold = ArtPalette.Gold;

        canvas.Shadow(new CircleShape(c, c + 8, outer), Color.Black.WithAlpha(0.55f), 0, 6, 24);
        canvas.Fill(new CircleShape(c, c, outer), Paint.Vertical(gold.Lighter(0.35f), c - outer, gold.Darker(0.45f), c + outer));
        canvas.Fill(new CircleShape(c, c, outer - 8), Paint.Vertical(Color.FromHex("#B8731A"), c - outer, Color.FromHex("#6B3A0C"), c + outer));
        canvas.Fill(new CircleShape(c, c, rim + 6), gold.Darker(0.2f));

        float sweep = MathF.Tau / Slices;
        for (int i = 0; i < Slices; i++)
        {
            float mid = (SliceCentreDegrees(i, Slices) - 90) * MathF.PI / 180f;
            var slice = new PieShape(c, c, r, mid - sweep / 2, sweep);
            var colour = SliceColour(i);
            canvas.Fill(slice, Paint.Radial(c, c, r,
                new GradientStop(0, colour.Lighter(0.25f)), new GradientStop(0.7f, colour), new GradientStop(1, colour.Darker(0.25f))));
            // A soft shine on the outer half of each slice.
            canvas.Fill(new PieShape(c, c, r * 0.96f, mid - sweep / 2 + 0.04f, sweep * 0.45f).Subtract(new CircleShape(c, c, r * 0.5f)),
                Color.White.WithAlpha(0.1f));
        }
        for (int i = 0; i < Slices; i++)
        {
            float edge = ((SliceCentreDegrees(i, Slices) - 90) * MathF.PI / 180f) - sweep / 2;
            var from = new Vector2(c, c) + new Vector2(MathF.Cos(edge), MathF.Sin(edge)) * 40;
            var to = new Vector2(c, c) + new Vector2(MathF.Cos(edge), MathF.Sin(edge)) * (r + 2);
            canvas.Fill(PolylineShape.Segment(from.X, from.Y, to.X, to.Y, 6), gold.Lighter(0.2f));
            canvas.Fill(PolylineShape.Segment(from.X, from.Y + 2, to.X, to.Y + 2, 2), gold.Darker(0.4f).WithAlpha(0.5f));
        }
        canvas.Stroke(new CircleShape(c, c, r), 4, gold.Darker(0.3f));

        // Lights on the rim: a bulb at every slice edge and one in between.
        int bulbs = Slices * 2;
        float bulbRadius = (outer + rim) / 2 + 2;
        for (int b = 0; b < bulbs; b++)
        {
            float a = (SliceCentreDegrees(0, Slices) - 90) * MathF.PI / 180f - sweep / 2 + b * MathF.Tau / bulbs;
            float x = c + MathF.Cos(a) * bulbRadius, y = c + MathF.Sin(a) * bulbRadius;
            canvas.Fill(new CircleShape(x, y, 15), Paint.Radial(x, y, 15, Color.FromHex("#FFF6C8").WithAlpha(0.85f), Color.FromHex("#FFF6C8").WithAlpha(0)));
            canvas.Fill(new CircleShape(x, y, 8), Paint.Radial(x - 2, y - 2, 8, Color.White, Color.FromHex("#FFE27A")));
        }

        // The hub.
        canvas.Shadow(new CircleShape(c, c, 58), Color.Black.WithAlpha(0.5f), 0, 4, 12);
        canvas.Fill(new CircleShape(c, c, 58), Paint.Vertical(gold.Lighter(0.4f), c - 58, gold.Darker(0.4f), c + 58));
        canvas.Fill(new CircleShape(c, c, 46), Paint.Vertical(Color.FromHex("#4A52A8"), c - 46, Color.FromHex("#262B63"), c + 46));
        var star = Shapes.Star(c, c + 2, 30, 13).Offset(2);
        canvas.Fill(star.Translate(0, 3), gold.Darker(0.5f));
        canvas.Fill(star, Paint.Vertical(gold.Lighter(0.5f), c - 30, gold, c + 30));
        return picture;
    }

    /// <summary>The pointer above the wheel: a gold drop with a red gem, tip down, 96 x 128 pixels.</summary>
    public static Picture Pointer()
    {
        var picture = new Picture(96, 128, "wheel.pointer");
        var canvas = new PictureCanvas(picture);
        var gold = ArtPalette.Gold;
        var body = new CircleShape(48, 44, 32).Union(Shapes.Triangle(new(22, 62), new(74, 62), new(48, 118))).Offset(2);
        canvas.Shadow(body, Color.Black.WithAlpha(0.55f), 0, 5, 10);
        canvas.Fill(body.Offset(3), gold.Darker(0.5f));
        canvas.Fill(body, Paint.Vertical(gold.Lighter(0.5f), 10, gold.Darker(0.25f), 118));
        canvas.Fill(new CircleShape(48, 44, 16), Paint.Radial(43, 38, 18, Color.FromHex("#FF8A8A"), Color.FromHex("#B5121B")));
        canvas.Fill(new EllipseShape(42, 37, 6, 4).Rotate(-0.5f, 42, 37), Color.White.WithAlpha(0.7f));
        return picture;
    }

    /// <summary>A soft glow of light behind the wheel, 512 pixels square.</summary>
    public static Picture Glow()
    {
        var picture = new Picture(512, 512, "wheel.glow");
        var canvas = new PictureCanvas(picture);
        canvas.Fill(new CircleShape(256, 256, 256), Paint.Radial(256, 256, 256,
            new GradientStop(0, Color.FromHex("#FFE27A").WithAlpha(0.45f)), new GradientStop(0.55f, Color.FromHex("#FFB21F").WithAlpha(0.16f)),
            new GradientStop(1, Color.FromHex("#FFB21F").WithAlpha(0))));
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16;
            canvas.Fill(new PieShape(256, 256, 250, a, 0.09f), Color.FromHex("#FFF1B0").WithAlpha(0.08f));
        }
        return picture;
    }
}
