using System.Numerics;

namespace Dicemarch.Engine.Raylib.Tests;

public class GeometryTests
{
    [Theory]
    // window w, h, then a window point and the canvas point it must hit
    [InlineData(1280, 720, 640, 360, 640, 360)]
    [InlineData(2560, 1440, 2560, 1440, 1280, 720)]
    [InlineData(1280, 1000, 0, 140, 0, 0)]      // bars above and below
    [InlineData(1600, 720, 160, 0, 0, 0)]       // bars left and right
    [InlineData(1600, 720, 100, 360, -60, 360)] // on the bar: outside the canvas
    [InlineData(640, 360, 320, 180, 640, 360)]
    public void WindowPointsMapThroughTheLetterbox(int w, int h, float wx, float wy, float cx, float cy)
    {
        var box = new Letterbox(new Vector2(1280, 720), new Vector2(w, h));
        var canvas = box.ToCanvas(new Vector2(wx, wy));
        Assert.Equal(cx, canvas.X, 0.5f);
        Assert.Equal(cy, canvas.Y, 0.5f);
    }

    [Theory]
    // display w, h, then the window's size
    [InlineData(1920, 1080, 1632, 918)]
    [InlineData(2560, 1440, 2176, 1224)]
    [InlineData(1920, 1200, 1632, 918)]  // 16:10: the width decides
    [InlineData(3440, 1440, 2176, 1224)] // ultra-wide: the height decides
    [InlineData(800, 600, 672, 378)]
    [InlineData(700, 500, 640, 360)]     // never below the smallest window
    public void TheFirstWindowIsTheLargest16By9WithinMostOfTheDisplay(int dw, int dh, int w, int h)
    {
        var place = WindowPlacement.Fit(dw, dh);
        Assert.Equal((w, h), (place.Width, place.Height));
        Assert.Equal(((dw - w) / 2, (dh - h) / 2), (place.X, place.Y));
    }

    [Fact]
    public void ASavedPlacementIsUsedOnlyWhileItFitsTheDisplay()
    {
        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-placement", Guid.NewGuid().ToString("N"));
        var settings = new SettingsStore(Path.Combine(folder, "settings.json"), new Logger("test", folder, toConsole: false));
        try
        {
            Assert.Null(WindowPlacement.Saved(settings, 1920, 1080));
            new WindowPlacement(100, 80, 1000, 600).Save(settings);
            Assert.Equal(new WindowPlacement(100, 80, 1000, 600), WindowPlacement.Saved(settings, 1920, 1080));
            Assert.Null(WindowPlacement.Saved(settings, 800, 600));   // a smaller display now
            new WindowPlacement(5000, 80, 1000, 600).Save(settings);
            Assert.Null(WindowPlacement.Saved(settings, 1920, 1080)); // off the display
            settings.SetString("window.placement", "1,2,three,4");
            Assert.Null(WindowPlacement.Saved(settings, 1920, 1080));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void ATinyWindowStillGetsACanvas()
    {
        var box = new Letterbox(new Vector2(1280, 720), new Vector2(0, 0));
        Assert.True(box.Size.X >= 1 && box.Size.Y >= 1);
        Assert.False(float.IsNaN(box.ToCanvas(Vector2.Zero).X));
    }

    [Theory]
    [InlineData(0f, new float[0])]
    [InlineData(-1f, new float[0])]
    [InlineData(float.NaN, new float[0])]
    // a quarter: top middle, the top-right corner, the middle of the right edge
    [InlineData(0.25f, new float[] { 50, 0, 100, 0, 100, 50 })]
    [InlineData(0.5f, new float[] { 50, 0, 100, 0, 100, 100, 50, 100 })]
    // everything: round through all four corners back to the top middle
    [InlineData(1f, new float[] { 50, 0, 100, 0, 100, 100, 0, 100, 0, 0, 50, 0 })]
    [InlineData(2f, new float[] { 50, 0, 100, 0, 100, 100, 0, 100, 0, 0, 50, 0 })]
    public void ARadialFillFollowsTheRectangleClockwiseFromTwelve(float amount, float[] expected)
    {
        var points = new List<Vector2>();
        RadialFill.Outline(Vector2.Zero, new Vector2(100, 100), amount, points);
        Assert.Equal(expected.Length / 2, points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            Assert.Equal(expected[2 * i], points[i].X, 0.01f);
            Assert.Equal(expected[2 * i + 1], points[i].Y, 0.01f);
        }
    }

    [Fact]
    public void ANarrowRectangleEndsItsFillOnTheRightEdge()
    {
        var points = new List<Vector2>();
        // An eighth of a 200 x 20 bar ends on its top edge near the right corner, not at 45 degrees.
        RadialFill.Outline(Vector2.Zero, new Vector2(200, 20), 0.125f, points);
        var end = points[^1];
        Assert.Equal(0, end.Y, 0.01f);
        Assert.Equal(110, end.X, 0.01f);
    }

    [Fact]
    public void ClipsStayInsideTheTargetAndNest()
    {
        var outer = ClipRect.FromBounds(new Vector2(-10, 5.5f), new Vector2(100.2f, 50), 80, 40);
        Assert.Equal(new ClipRect(0, 5, 80, 35), outer);
        var inner = ClipRect.FromBounds(new Vector2(70, 30), new Vector2(120, 60), 200, 200).Intersect(outer);
        Assert.Equal(new ClipRect(70, 30, 10, 10), inner);
        var apart = new ClipRect(0, 0, 10, 10).Intersect(new ClipRect(20, 20, 5, 5));
        Assert.Equal(0, apart.Width * apart.Height);
    }
}
