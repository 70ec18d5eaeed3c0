/*
 * Checks that a narrow picture, stretched while it is drawn, looks the same as one drawn at full
 * width. The test gets both versions for a given size, draws the sliced one over the full area and
 * then looks for the largest difference in a pixel. For panels the full version comes from
 * WholePanel, which must use the same shapes, colours and radius as UiArt.Panel, while for buttons
 * UiArt.DrawButton supplies it.
 */
using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.Tests.Art;

public class SlicedPanelTests
{
    public static TheoryData<string, int, int> Sizes => new()
    {
        { "panel", 600, 400 },
        { "panel", 1000, 120 },
        { "panel", 90, 300 },   // too narrow to slice
        { "button", 340, 80 },
        { "button", 180, 56 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void ANarrowSlicedPictureStretchedToSizeLooksLikeTheWholeOne(string kind, int width, int height)
    {
        using var _ = DeviceContext.Enter();
        var sliced = kind == "panel" ? UiArt.Panel(width, height, 20) : UiArt.Button(width, height, ButtonStyle.Green);
        var whole = kind == "panel" ? WholePanel(width, height) : UiArt.DrawButton(width, height, ButtonStyle.Green);
        int fullWidth = (width + 2 * UiArt.ShadowMargin) * UiArt.Scale;
        Assert.Equal(fullWidth, whole.Width);
        // Slicing has to save at least half of the width on wide pictures. The sizes of 90 and 180
        // are exempt and are compared by their looks alone.
        if (width >= 300) Assert.True(sliced.Width < whole.Width / 2, $"{sliced.Width} px is not narrower than {whole.Width}");

        // Drawn the way the window draws it: the ends at the picture's scale, the middle stretched.
        var drawn = new Picture(whole.Width, whole.Height);
        new PictureCanvas(drawn).DrawPicture(sliced, 0, 0, whole.Width, whole.Height);

        int worst = 0;
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
            {
                var (a, b) = (whole.GetPixel(x, y), drawn.GetPixel(x, y));
                // Colours are multiplied by their alpha first, so the colour of a fully
                // transparent pixel does not count. A gap of 0.01 rounds to 3 and passes, one of
                // 0.014 rounds to 4 and fails.
                worst = Math.Max(worst, (int)MathF.Round(255 * MathF.Max(MathF.Abs(a.A - b.A),
                    MathF.Max(MathF.Abs(a.R * a.A - b.R * b.A), MathF.Max(MathF.Abs(a.G * a.A - b.G * b.A), MathF.Abs(a.B * a.A - b.B * b.A))))));
            }
        Assert.True(worst <= 3, $"a pixel differs by {worst} of 255");
    }

    // The panel as it was drawn before slicing: the same shapes over the full width.
    private static Picture WholePanel(int width, int height)
    {
        // Shapes are given in picture pixels, so each length in units is multiplied by the scale,
        // the margin included.
        const int s = UiArt.Scale, m = UiArt.ShadowMargin * s;
        var picture = new Picture(width * s + 2 * m, height * s + 2 * m);
        var canvas = new PictureCanvas(picture);
        // The radius matches the 20 that the test passes to UiArt.Panel.
        var body = new RoundedRectShape(m, m, width * s, height * s, 20 * s);
        var colour = ArtPalette.Panel;
        // The shadow comes first so that the body covers its inner part, and the thin light line
        // goes over the body.
        canvas.Shadow(body, Color.Black.WithAlpha(0.5f), 0, 3 * s, 9 * s);
        canvas.Fill(body, Paint.Vertical(colour.Lighter(0.06f), m, colour.Darker(0.08f), m + height * s));
        canvas.Stroke(body.Offset(-1.5f * s), 1.2f * s, Color.White.WithAlpha(0.12f));
        return picture;
    }
}
