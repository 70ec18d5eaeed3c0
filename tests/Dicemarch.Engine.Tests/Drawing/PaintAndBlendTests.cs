/*
 * Checks the colours and alpha that fills, gradients, shadows and scaled pictures leave in a
 * canvas. A test draws on a fresh CanvasFixture and reads single pixels, comparing them with
 * values worked out by hand; the ranges absorb rounding and sampling at pixel centres. Colours are
 * read back with straight alpha, so a half-clear white pixel is 255, 255, 255, 128.
 */
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Engine.Tests.Drawing;

public class PaintAndBlendTests
{
    /// <summary>
    /// Covers the default canvas with square corners, so edge coverage does not mix into the
    /// colours being tested.
    /// </summary>
    private static readonly Shape Everything = new RoundedRectShape(0, 0, 100, 100, 0);

    [Fact]
    public void VerticalGradientRunsFromTopColourToBottomColour()
    {
        var f = new CanvasFixture();
        f.Canvas.Fill(Everything, Paint.Vertical(Color.Black, 0, Color.White, 100));
        Assert.InRange(f.At(30, 0).R, 0, 3);
        // The centre of row 49 is at 49.5 of 100, which gives about 0.495 * 255 = 126.
        Assert.InRange(f.At(30, 49).R, 124, 130);
        Assert.InRange(f.At(30, 99).R, 251, 255);
        Assert.Equal(f.At(0, 40), f.At(99, 40));
    }

    [Fact]
    public void RadialGradientRunsFromCentreToRadiusAndHoldsBeyond()
    {
        var f = new CanvasFixture();
        f.Canvas.Fill(Everything, Paint.Radial(50, 50, 40, Color.White, Color.Black));
        Assert.InRange(f.At(50, 50).R, 250, 255);
        // The pixel's centre is about 20.5 from the middle, just over half of radius 40, so about
        // 0.49 of the white is left: 124.
        Assert.InRange(f.At(70, 50).R, 122, 134);
        Assert.Equal(0, f.At(95, 50).R);
        Assert.Equal(f.At(70, 50), f.At(50, 70));
    }

    [Fact]
    public void FadeToTransparentKeepsItsColour()
    {
        // Mixed in premultiplied form: half way to a clear blue stop is half-clear red, not purple.
        var f = new CanvasFixture();
        f.Canvas.Fill(Everything, Paint.Vertical(new Color(1, 0, 0), 0, new Color(0, 0, 1, 0), 100));
        var (r, g, b, a) = f.At(50, 49);
        // Red and alpha both shrink to about 0.505, so dividing one by the other gives full red
        // again, and the clear stop's blue adds nothing.
        Assert.Equal(255, r);
        Assert.Equal(0, b);
        Assert.Equal(0, g);
        Assert.InRange(a, 124, 132);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 128, 128, 128, 255)]   // half white over opaque black: mid grey
    [InlineData(0f, 0f, 0f, 0f, 255, 255, 255, 128)]   // half white over nothing: white, half clear (straight alpha)
    [InlineData(1f, 0f, 0f, 1f, 255, 128, 128, 255)]   // half white over red: pink
    public void HalfWhiteBlendsSourceOver(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        var f = new CanvasFixture();
        f.Canvas.Clear(new Color(r, g, b, a));
        f.Canvas.Fill(Everything, Color.White.WithAlpha(0.5f));
        var got = f.At(10, 10);
        // One step either way allows for a half, 127.5, being rounded up or down.
        Assert.InRange(got.R, er - 1, er + 1);
        Assert.InRange(got.G, eg - 1, eg + 1);
        Assert.InRange(got.B, eb - 1, eb + 1);
        Assert.InRange(got.A, ea - 1, ea + 1);
    }

    [Fact]
    public void TwoHalfLayersMakeThreeQuartersAlpha()
    {
        var f = new CanvasFixture();
        f.Canvas.Fill(Everything, new Color(0, 0, 1, 0.5f));
        f.Canvas.Fill(Everything, new Color(1, 0, 0, 0.5f));
        var (r, _, b, a) = f.At(5, 5);
        // The second layer covers half of what the first left open: 0.5 + 0.5 * 0.5 = 0.75, or
        // 191.
        Assert.InRange(a, 190, 193);
        // Red over blue, each half: two thirds red, one third blue of the result.
        Assert.InRange(r, 168, 172);
        // Blue keeps 0.25 of the 0.75 total, a third, or 85; red's 0.5 gives 170.
        Assert.InRange(b, 83, 87);
    }

    [Fact]
    public void ShadowIsSoftCentredOnTheMovedShapeAndBounded()
    {
        var f = new CanvasFixture();
        f.Canvas.Shadow(new CircleShape(50, 50, 15), Color.Black, 0, 10, 8);
        // The shadow is moved down by 10, so its middle is at (50, 60) and its rim at 75. Blurring
        // leaves about half the alpha on the rim.
        int centre = f.Alpha(50, 60), edge = f.Alpha(50, 60 + 15), outside = f.Alpha(50, 60 + 22);
        Assert.InRange(centre, 250, 255);
        Assert.InRange(edge, 90, 165);
        Assert.True(outside < edge && outside < 30, $"alpha {outside} beyond the blur");
        Assert.Equal(0, f.Alpha(50, 20));
        Assert.Equal(f.Alpha(39, 60), f.Alpha(60, 60)); // pixels 39 and 60 mirror each other about x = 50
    }

    [Fact]
    public void DrawPictureScalesBilinearlyAndTints()
    {
        var source = new Picture(2, 1);
        var sc = new PictureCanvas(source);
        sc.Fill(new RoundedRectShape(0, 0, 1, 1, 0), Color.White);
        sc.Fill(new RoundedRectShape(1, 0, 1, 1, 0), Color.Black);
        var f = new CanvasFixture(8, 4);
        // Each source pixel is stretched over four columns. The tint multiplies: white becomes
        // (255, 128, 0) and black stays black.
        f.Canvas.DrawPicture(source, 0, 0, 8, 4, tint: new Color(1, 0.5f, 0));
        Assert.Equal((255, 128, 0, 255), f.At(0, 1));
        Assert.Equal((0, 0, 0, 255), f.At(7, 1));
        var middle = f.At(4, 1);
        // Column 4's centre falls at 4.5 / 4 - 0.5 = 0.625 between the two source pixels, leaving
        // 0.375 of the white: about 96.
        Assert.InRange(middle.R, 90, 165);
        Assert.Equal(0, middle.B);
    }

    [Fact]
    public void DrawingMarksThePictureChanged()
    {
        var f = new CanvasFixture();
        int before = f.Picture.Version;
        f.Canvas.Fill(new CircleShape(50, 50, 10), Color.White);
        Assert.True(f.Picture.Version > before);
    }

    [Fact]
    public void LargeFillsGiveTheSamePixelsAsSmallOnes()
    {
        // Big fills run rows in parallel; the pixels must not depend on it.
        var big = new CanvasFixture(400, 400);
        big.Canvas.Fill(new CircleShape(200, 200, 150), Paint.Radial(200, 200, 150, Color.White, new Color(0, 0, 1, 0.5f)));
        var small = new CanvasFixture(400, 400);
        // Draws the same circle as twenty strips of 20 rows. The paint keeps its centre and
        // radius, so the strips should join into the same gradient.
        for (int y = 0; y < 400; y += 20)
            small.Canvas.Fill(new CircleShape(200, 200, 150).Intersect(new RoundedRectShape(0, y, 400, 20, 0)),
                Paint.Radial(200, 200, 150, Color.White, new Color(0, 0, 1, 0.5f)));
        // Reads the second row of each strip, so all twenty strips are compared.
        for (int y = 1; y < 400; y += 20)
            for (int x = 0; x < 400; x += 7)
                Assert.Equal(big.At(x, y), small.At(x, y));
    }
}
