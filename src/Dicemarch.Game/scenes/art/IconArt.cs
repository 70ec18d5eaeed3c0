using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>Round icon buttons: a glossy disc in a button colour with a white glyph.</summary>
public static class IconArt
{
    /// <summary>Canvas size of a round button; the picture is twice as large and holds the shadow.</summary>
    public const int CanvasSize = 56;
    public const int Size = 2 * (CanvasSize + 12);

    /// <summary>The colour a button with this glyph usually has.</summary>
    public static ButtonStyle DefaultStyle(Icon icon) => icon switch
    {
        Icon.Leave or Icon.Close => ButtonStyle.Red,
        Icon.Plus or Icon.Check or Icon.Video => ButtonStyle.Green,
        Icon.Shop or Icon.Wheel => ButtonStyle.Gold,
        _ => ButtonStyle.Indigo,
    };

    /// <summary>The round button with <paramref name="icon"/>; the disc covers the middle 112 pixels.</summary>
    public static Picture RoundButton(Icon icon, ButtonStyle style)
    {
        var picture = new Picture(Size, Size, $"ui.icon.{icon.ToString().ToLowerInvariant()}");
        var canvas = new PictureCanvas(picture);
        var colour = UiArt.ButtonColour(style);
        float c = Size / 2f, r = CanvasSize;
        const float lip = 6;
        canvas.Shadow(new CircleShape(c, c + lip, r), Color.Black.WithAlpha(0.5f), 0, 3, 12);
        canvas.Fill(new CircleShape(c, c + lip / 2, r - lip / 2), colour.Darker(0.45f));
        var disc = new CircleShape(c, c, r - lip / 2);
        canvas.Fill(disc, colour.Darker(0.3f));
        canvas.Fill(disc.Offset(-4), Paint.Vertical(colour.Lighter(0.32f), c - r, colour.Darker(0.1f), c + r));
        var gloss = new EllipseShape(c, c - r * 0.45f, r * 0.62f, r * 0.34f);
        canvas.Fill(gloss, Paint.Vertical(Color.White.WithAlpha(0.4f), c - r * 0.8f, Color.White.WithAlpha(0.04f), c - r * 0.1f));
        var glyph = IconShapes.Glyph(icon, c, c, r * 1.05f);
        canvas.Shadow(glyph, colour.Darker(0.6f).WithAlpha(0.6f), 0, 3, 4);
        canvas.Fill(glyph, Color.White);
        return picture;
    }
}
