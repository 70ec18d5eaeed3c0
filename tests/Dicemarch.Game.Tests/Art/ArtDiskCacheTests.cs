using Dicemarch.Engine;
using Dicemarch.Game.scenes.art;
using Dicemarch.Game.Tests.Match;

namespace Dicemarch.Game.Tests.Art;

public class ArtDiskCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has its own folder, deleted in
    /// Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dicemarch-art-cache", Guid.NewGuid().ToString("N"));

    [Fact]
    public void ASecondStartReadsEveryPictureItDrewTheFirstTimeAndGetsTheSamePixels()
    {
        using var first = new TestDevice(dataDirectory: folder);
        ArtLibrary drawn;
        using (first.Device.Enter()) drawn = ArtLibrary.Current;
        Assert.Equal(0, drawn.PicturesFromCache);

        using var second = new TestDevice(dataDirectory: folder);
        ArtLibrary read;
        using (second.Device.Enter()) read = ArtLibrary.Current;

        // Equal counts mean that not one picture had to be drawn on the second start.
        Assert.Equal(drawn.PictureNames.Count, read.PicturesFromCache);
        foreach (string name in drawn.PictureNames)
        {
            Picture a = drawn.Picture(name), b = read.Picture(name);
            Assert.Equal((a.Name, a.Width, a.Height, a.SliceLeft, a.SliceRight), (b.Name, b.Width, b.Height, b.SliceLeft, b.SliceRight));
            Assert.True(a.Pixels.AsSpan().SequenceEqual(b.Pixels), $"{name} came back with other pixels");
        }
    }

    /// <summary>
    /// Each entry pairs a label with a function from the good bytes to the damaged ones. The last
    /// sets bytes 4 to 7 to 2147483647, read as a little-endian number, far more than the file
    /// holds.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut short", bytes => bytes[..^1] },
        { "only a header", bytes => bytes[..24] },
        { "empty", _ => [] },
        { "not ours", bytes => { var b = (byte[])bytes.Clone(); b[0] ^= 0xFF; return b; } },
        { "a size that lies", bytes => { var b = (byte[])bytes.Clone(); b[4] = 0xFF; b[5] = 0xFF; b[6] = 0xFF; b[7] = 0x7F; return b; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsDrawnAgainInsteadOfRead(string what, Func<byte[], byte[]> damage)
    {
        var cache = new ArtDiskCache(folder);
        var picture = new Picture(3, 2, "probe") { SliceLeft = 1, SliceRight = 1 };
        picture.Pixels![5] = 200;
        cache.Save("probe", picture);
        // Proves the file loads while intact; otherwise the null further down would say nothing
        // about the damage.
        Assert.Equal(picture.Pixels, cache.Load("probe")!.Pixels);

        // Files lie in a subfolder named after CodeKey, and only one picture was saved, so Single
        // finds it.
        string file = Directory.GetFiles(Path.Combine(folder, ArtDiskCache.CodeKey)).Single();
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));

        Assert.True(cache.Load("probe") is null, what);
    }

    [Fact]
    public void AKeptPictureReadsItsPixelsWhenFirstAskedAndDrawsThemAgainWhenTheFileWentMeanwhile()
    {
        var cache = new ArtDiskCache(folder);
        int draws = 0;
        Picture Draw()
        {
            draws++;
            var p = new Picture(2, 1, "probe") { SliceLeft = 1 };
            p.Pixels![0] = (byte)(100 + draws);
            return p;
        }

        var first = cache.Kept("probe", Draw, out bool read);
        Assert.False(read);
        Assert.False(first.PixelsHeld); // on disk now: the GPU's copy is enough
        Assert.Equal(101, first.Pixels![0]);

        var second = cache.Kept("probe", Draw, out read);
        Assert.True(read);
        Assert.Equal((2, 1, 1, "probe"), (second.Width, second.Height, second.SliceLeft, second.Name));
        Assert.False(second.PixelsHeld);
        File.Delete(Directory.GetFiles(Path.Combine(folder, ArtDiskCache.CodeKey)).Single());
        Assert.Equal(102, second.Pixels![0]);
        Assert.Equal(2, draws);
    }

    [Fact]
    public void PicturesOfOtherBuildsAreRemoved()
    {
        // Any folder name other than the current CodeKey counts as another build.
        string old = Path.Combine(folder, "0123456789abcdef");
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, "x.px"), "old");
        var cache = new ArtDiskCache(folder);
        cache.Save("probe", new Picture(1, 1, "probe"));

        cache.RemoveOtherBuilds();

        Assert.False(Directory.Exists(old));
        Assert.NotNull(cache.Load("probe"));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
