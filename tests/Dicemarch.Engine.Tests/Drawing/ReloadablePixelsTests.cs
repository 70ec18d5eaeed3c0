namespace Dicemarch.Engine.Tests.Drawing;

public class ReloadablePixelsTests
{
    [Fact]
    public void ReleasedPixelsAreReadAgainFromTheirSourceOnlyWhenAskedFor()
    {
        int reads = 0;
        var picture = Picture.Deferred(2, 1, "lazy", () => { reads++; return [1, 2, 3, 4, 5, 6, 7, 8]; });
        Assert.Equal(0, reads);
        Assert.False(picture.PixelsHeld);

        Assert.Equal(Color.FromBytes(5, 6, 7, 8), picture.GetPixel(1, 0));
        Assert.Equal(1, reads);
        _ = picture.Pixels;
        Assert.Equal(1, reads);

        int version = picture.Version;
        picture.ReleasePixels();
        Assert.False(picture.PixelsHeld);
        Assert.Equal(version, picture.Version);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, picture.Pixels);
        Assert.Equal(2, reads);
    }

    [Fact]
    public void PicturesWithoutASourceOrChangedInPlaceKeepTheirPixels()
    {
        var made = new Picture(1, 1);
        made.Pixels![0] = 9;
        made.ReleasePixels();
        Assert.Equal(9, made.Pixels![0]);

        var edited = Picture.Deferred(1, 1, "edited", () => [0, 0, 0, 255]);
        edited.Pixels![0] = 200;
        edited.MarkChanged();
        Assert.False(edited.Reloadable);
        edited.ReleasePixels();
        Assert.Equal(200, edited.Pixels![0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASourceThatFailsLeavesTheRightSizeOfTransparentPixels(bool wrongSize)
    {
        var picture = Picture.Deferred(2, 2, "gone", () => wrongSize ? [1, 2, 3] : null);
        Assert.Equal(16, picture.Pixels!.Length);
        Assert.All(picture.Pixels, b => Assert.Equal(0, b));
    }
}
