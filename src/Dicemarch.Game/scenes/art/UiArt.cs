using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>
/// Panels, pill buttons, the background and the dim layer. Sizes are in canvas pixels (1280 x 720);
/// pictures are drawn at <see cref="Scale"/> pixels per canvas pixel. Panels and buttons carry their
/// soft shadow in a margin of <see cref="ShadowMargin"/> canvas pixels on every side: a panel of
/// w x h placed at (x, y) is drawn over (x − m, y − m, w + 2m, h + 2m).
/// </summary>
public static class UiArt
{
    public const int Scale = 2;
    public const int ShadowMargin = 12;
    public const int CanvasWidth = 1280;
    public const int CanvasHeight = 720;

    /// <summary>A rounded panel with a soft shadow, made once per device for each size and colour.</summary>
    public static Picture Panel(int width, int height, float radius, Color colour) =>
        Cache.GetOrAdd($"panel:{width}x{height}:{radius}:{colour}", () => DrawPanel(width, height, radius, colour));

    /// <summary>A panel in the usual indigo.</summary>
    public static Picture Panel(int width, int height, float radius = 20) => Panel(width, height, radius, ArtPalette.Panel);

    /// <summary>A pill button of the given canvas size, made once per device for each size and style.</summary>
    public static Picture Button(int width, int height, ButtonStyle style) =>
        Cache.GetOrAdd(ButtonKey(width, height, style), () => DrawButton(width, height, style, sliced: true));

    /// <summary>Keeps a button drawn elsewhere (the library's default buttons) so asking for its size does not draw it again.</summary>
    internal static void Remember(int width, int height, ButtonStyle style, Picture picture) =>
        Cache.Remember(ButtonKey(width, height, style), picture);

    private static string ButtonKey(int width, int height, ButtonStyle style) => $"button:{width}x{height}:{style}";

    private static UiPictureCache Cache => DeviceLocal<UiPictureCache>.Get(() => new UiPictureCache());

    /// <summary>The base colour of a button style.</summary>
    public static Color ButtonColour(ButtonStyle style) => style switch
    {
        ButtonStyle.Green => Color.FromHex("#2DBE4E"),
        ButtonStyle.Gold => Color.FromHex("#FFB81F"),
        ButtonStyle.Red => Color.FromHex("#E5383B"),
        _ => Color.FromHex("#5561D6"),
    };

    // Nothing in a panel or button changes from left to right between its rounded ends: the picture
    // is drawn only as wide as its two ends and a middle column, and the host stretches that column.
    // An end reaches past the corner by the shadow's blur, so the middle is free of the corners.
    private static (float Width, int Slice) Narrowed(float bodyWidth, float cornerRadius, float blur)
    {
        const int m = ShadowMargin * Scale;
        int slice = (int)MathF.Ceiling(m + cornerRadius + 1.5f * blur + 4);
        float narrow = 2 * slice + 2 - 2 * m;
        return narrow < bodyWidth ? (narrow, slice) : (bodyWidth, 0);
    }

    private static Picture DrawPanel(int width, int height, float radius, Color colour)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        const int m = ShadowMargin * Scale;
        float r = radius * Scale;
        var (w, slice) = Narrowed(width * Scale, Math.Min(r, Math.Min(width, height) * Scale / 2f), 9 * Scale);
        var picture = new Picture((int)w + 2 * m, height * Scale + 2 * m, $"panel.{width}x{height}") { SliceLeft = slice, SliceRight = slice };
        var canvas = new PictureCanvas(picture);
        float h = height * Scale;
        var body = new RoundedRectShape(m, m, w, h, r);
        canvas.Shadow(body, Color.Black.WithAlpha(0.5f), 0, 3 * Scale, 9 * Scale);
        canvas.Fill(body, Paint.Vertical(colour.Lighter(0.06f), m, colour.Darker(0.08f), m + h));
        canvas.Stroke(body.Offset(-1.5f * Scale), 1.2f * Scale, Color.White.WithAlpha(0.12f));
        return picture;
    }

    /// <summary>A button picture made fresh, not kept; <paramref name="sliced"/> makes it narrow (see <see cref="Picture.SliceLeft"/>).</summary>
    public static Picture DrawButton(int width, int height, ButtonStyle style, bool sliced = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        const int m = ShadowMargin * Scale;
        float h = height * Scale, r = h / 2;
        var (w, slice) = sliced ? Narrowed(width * Scale, r, 6 * Scale) : (width * Scale, 0);
        var picture = new Picture((int)w + 2 * m, height * Scale + 2 * m, $"button.{style}.{width}x{height}") { SliceLeft = slice, SliceRight = slice };
        var canvas = new PictureCanvas(picture);
        var colour = ButtonColour(style);
        // The pill stands on a darker lip so it reads as something to press.
        const float lip = 3 * Scale;
        var pill = new RoundedRectShape(m, m, w, h - lip, r);
        var base_ = new RoundedRectShape(m, m + lip, w, h - lip, r);
        canvas.Shadow(base_, Color.Black.WithAlpha(0.45f), 0, 2 * Scale, 6 * Scale);
        canvas.Fill(base_, colour.Darker(0.42f));
        canvas.Fill(pill, colour.Darker(0.3f));
        var face = pill.Offset(-2 * Scale);
        canvas.Fill(face, Paint.Vertical(colour.Lighter(0.3f), m, colour.Darker(0.08f), m + h - lip));
        var gloss = new RoundedRectShape(m + r * 0.5f, m + 3.5f * Scale, w - r, (h - lip) * 0.42f, (h - lip) * 0.21f);
        canvas.Fill(gloss, Paint.Vertical(Color.White.WithAlpha(0.42f), m, Color.White.WithAlpha(0.06f), m + (h - lip) * 0.5f));
        return picture;
    }

    /// <summary>The ring around the button the keyboard is on: gold with a dark edge, made once per size.</summary>
    public static Picture FocusRing(int width, int height, float radius) =>
        Cache.GetOrAdd($"focus:{width}x{height}:{radius}", () =>
        {
            const int pad = FocusRingPad * Scale;
            var picture = new Picture(width * Scale + 2 * pad, height * Scale + 2 * pad, $"focus.{width}x{height}");
            var canvas = new PictureCanvas(picture);
            var edge = new RoundedRectShape(pad, pad, width * Scale, height * Scale, Math.Min(radius, Math.Min(width, height) / 2f) * Scale);
            canvas.Stroke(edge, 5 * Scale, Color.Black.WithAlpha(0.45f));
            canvas.Stroke(edge, 3 * Scale, ArtPalette.Gold);
            return picture;
        });

    /// <summary>Canvas pixels the focus ring stands out around its button.</summary>
    public const int FocusRingPad = 6;

    /// <summary>The screen background: deep indigo from top to bottom, a faint pattern and a vignette.</summary>
    public static Picture Background()
    {
        var picture = new Picture(CanvasWidth, CanvasHeight, "ui.background");
        var canvas = new PictureCanvas(picture);
        var all = new RoundedRectShape(0, 0, CanvasWidth, CanvasHeight, 0);
        canvas.Fill(all, Paint.Vertical(ArtPalette.BackgroundTop, 0, ArtPalette.BackgroundBottom, CanvasHeight));
        const float spacing = 64;
        for (float y = spacing / 2; y < CanvasHeight; y += spacing)
            for (float x = (y / spacing % 2 < 1 ? spacing / 2 : spacing); x < CanvasWidth; x += spacing)
                canvas.Fill(Shapes.Regular(x, y, 7, 4), Color.White.WithAlpha(0.035f));
        canvas.Fill(all, Paint.Radial(CanvasWidth / 2f, CanvasHeight * 0.45f, CanvasWidth * 0.62f,
            new GradientStop(0, Color.Black.WithAlpha(0)), new GradientStop(0.55f, Color.Black.WithAlpha(0.05f)), new GradientStop(1, Color.Black.WithAlpha(0.45f))));
        return picture;
    }

    /// <summary>The layer that dims everything behind a dialog; a few pixels, stretched by the host.</summary>
    public static Picture Dim()
    {
        var picture = new Picture(8, 8, "ui.dim");
        new PictureCanvas(picture).Clear(Color.FromHex("#080A20").WithAlpha(0.62f));
        return picture;
    }
}
