using Dicemarch.Game.scenes;

namespace Dicemarch.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowTests(WindowFixture window)
{
    [WindowFact]
    public void TheSplashDrawsItsTitleOverTheIndigoBackground()
    {
        window.Host.Supersample = 0;
        var shot = window.Show(GameScenes.FirstScene, 1.0);

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 1000, $"only {shot.DistinctColours()} colours: the picture is close to blank");
        // The bold white title sits in the top third; the background holds no such light pixels.
        Assert.True(shot.LightPixels(300, 140, 980, 290) > 5000, "the title's white letters are missing");
        Assert.Equal(0, shot.LightPixels(0, 0, 1280, 100));
        var (r, g, b) = shot.At(640, 20);
        Assert.True(b > r + 20 && b > g + 20 && b < 140, $"top of the background is ({r},{g},{b}), not deep indigo");
        Assert.NotNull(window.Device!.Objects.Find("LoadingIndicator"));
    }

    [WindowTheory]
    [InlineData(0)] // straight into the window
    [InlineData(1)] // kept at the window's resolution, as on software renderers
    [InlineData(2)] // through a supersampled render texture, as on hardware
    public void FillsCornersClipsTurnsAlphaAndTextLandOnTheRightPixels(int supersample)
    {
        window.Host.Supersample = supersample;
        var shot = window.Show(GalleryScene.Name, 0.1);

        // A quarter radial fill covers twelve to three o'clock only.
        AssertColour(shot, 250, 150, 255, 255, 255);
        AssertColour(shot, 150, 150, 0, 0, 0);
        AssertColour(shot, 250, 250, 0, 0, 0);
        AssertColour(shot, 150, 250, 0, 0, 0);
        // Half a horizontal fill, from the left.
        AssertColour(shot, 450, 120, 255, 255, 255);
        AssertColour(shot, 550, 120, 0, 0, 0);
        // Half-transparent white over black is mid grey (alpha is applied once, not twice).
        AssertColour(shot, 500, 230, 128, 128, 128, tolerance: 4);
        // Rounded corners: the very corner is background, the edge's middle and the centre are red.
        AssertColour(shot, 703, 103, 0, 0, 0);
        AssertColour(shot, 701, 200, 255, 0, 0);
        AssertColour(shot, 800, 200, 255, 0, 0);
        // The list clips its tall entry to its own rectangle.
        AssertColour(shot, 200, 450, 0, 255, 0);
        AssertColour(shot, 200, 560, 0, 0, 0);
        // A 100 x 50 picture turned a quarter stands 50 wide and 100 tall.
        AssertColour(shot, 1000, 415, 0, 0, 255);
        AssertColour(shot, 1035, 450, 0, 0, 0);
        Assert.True(shot.LightPixels(500, 400, 700, 500, 200) > 300, "the text was not drawn");
    }

    [WindowFact]
    public void AFrameRedrawnOnlyWhereItChangedLooksLikeOneDrawnWhole()
    {
        // The splash's spinner and fading texts change every frame; only those parts are drawn again.
        window.Host.Supersample = 1;
        var kept = window.Show(GameScenes.FirstScene, 0.8);
        string whole = Path.Combine(window.Folder, "whole.png");
        window.Host.Supersample = 0; // a screenshot now draws the same frame from scratch
        Assert.True(window.Device!.Platform.CaptureScreenshot(whole));

        Assert.Equal(0, kept.PixelsDifferentFrom(Screenshot.Load(whole), tolerance: 2));
    }

    [WindowFact]
    public void APictureLeftOnScreenKeepsItsTextureWhileNothingAroundItIsRedrawn()
    {
        // The gallery does not move: after its first frame nothing is drawn again, yet its 100 x 50
        // picture stays on screen and so must stay uploaded past the idle limit.
        window.Host.Supersample = 1;
        window.Show(GalleryScene.Name, (TextureCache.IdleFrames + 240) / RaylibHost.FramesPerSecond);

        Assert.True(window.Host.TextureBytes >= 100 * 50 * 4, $"only {window.Host.TextureBytes} bytes of textures are left");
    }

    [WindowFact]
    public void TheClipboardKeepsTextBeyondAscii()
    {
        var platform = window.Device!.Platform;
        platform.SetClipboard("Room 12345678 • Łódź ✓");
        Assert.Equal("Room 12345678 • Łódź ✓", platform.GetClipboard());
    }

    private static void AssertColour(Screenshot shot, int x, int y, byte r, byte g, byte b, int tolerance = 2)
    {
        var seen = shot.At(x, y);
        bool close = Math.Abs(seen.R - r) <= tolerance && Math.Abs(seen.G - g) <= tolerance && Math.Abs(seen.B - b) <= tolerance;
        Assert.True(close, $"pixel ({x},{y}) is {seen}, expected ({r},{g},{b})");
    }
}
