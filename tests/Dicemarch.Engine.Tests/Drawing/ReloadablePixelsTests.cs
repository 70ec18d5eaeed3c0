namespace Dicemarch.Engine.Tests.Drawing;

public class ReloadablePixelsTests
{
    private static readonly byte[] Stored = [1, 2, 3, 4, 5, 6, 7, 8];

    [Fact]
    public void ReleasedPixelsAreReadAgainFromTheirSourceOnlyWhenAskedFor()
    {
        int reads = 0;
        var picture = Picture.Deferred(2, 1, "lazy", into => { reads++; Stored.CopyTo(into); return true; });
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
        var buffer = new byte[12];
        picture.CopyPixelsTo(buffer);
        Assert.Equal([.. Stored, 0, 0, 0, 0], buffer);
        Assert.False(picture.PixelsHeld); // copied out, not kept
        Assert.Equal(Stored, picture.Pixels);
        Assert.Equal(3, reads);
    }

    [Fact]
    public void PicturesWithoutASourceOrChangedInPlaceKeepTheirPixels()
    {
        var made = new Picture(1, 1);
        made.Pixels![0] = 9;
        made.ReleasePixels();
        Assert.Equal(9, made.Pixels![0]);

        var edited = Picture.Deferred(1, 1, "edited", into => { into[3] = 255; return true; });
        edited.Pixels![0] = 200;
        edited.MarkChanged();
        Assert.False(edited.Reloadable);
        edited.ReleasePixels();
        Assert.Equal(200, edited.Pixels![0]);
    }

    [Fact]
    public void ASourceThatFailsLeavesTransparentPixels()
    {
        var picture = Picture.Deferred(2, 2, "gone", into => { into.Fill(7); return false; });
        Assert.Equal(16, picture.Pixels!.Length);
        Assert.All(picture.Pixels, b => Assert.Equal(0, b));

        picture.ReleasePixels();
        var buffer = new byte[16];
        picture.CopyPixelsTo(buffer);
        Assert.All(buffer, b => Assert.Equal(0, b));
    }
}
