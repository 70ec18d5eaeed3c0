namespace Dicemarch.Engine.Raylib.Tests;

public class FontAtlasCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dicemarch-font-cache", Guid.NewGuid().ToString("N"));
    private readonly byte[] ttf = File.ReadAllBytes(Path.Combine(GameFonts.DefaultDirectory, GameFonts.RegularFile));
    private readonly int[] codepoints = [.. Enumerable.Range(0x20, 0x5F), 0x2022];

    [Fact]
    public void ASecondStartReadsTheAtlasItRasterisedTheFirstTime()
    {
        var made = new FontAtlasCache(folder).Rasterise(ttf, 24, codepoints);
        Assert.Null(made.Error);
        string file = Assert.Single(Directory.GetFiles(folder));
        File.SetLastWriteTimeUtc(file, new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        var read = new FontAtlasCache(folder).Rasterise(ttf, 24, codepoints);

        Assert.Equal(new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(file)); // read, not written again
        Assert.Equal((made.BaseSize, made.Width, made.Height, made.Levels), (read.BaseSize, read.Width, read.Height, read.Levels));
        Assert.Equal(made.Pixels, read.Pixels);
        Assert.Equal(made.Glyphs, read.Glyphs);
        Assert.Contains(read.Glyphs, g => g.Codepoint == 'A' && g.Glyph.Advance > 0);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("empty")]
    [InlineData("another size")]
    public void ADamagedFileIsRasterisedAgain(string damage)
    {
        var cache = new FontAtlasCache(folder);
        var made = cache.Rasterise(ttf, 24, codepoints);
        string file = Assert.Single(Directory.GetFiles(folder));
        byte[] bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, damage switch
        {
            "cut short" => bytes[..^1],
            "empty" => [],
            _ => [.. bytes[..4], 25, 0, 0, 0, .. bytes[8..]],
        });

        var again = cache.Rasterise(ttf, 24, codepoints);

        Assert.Equal(made.Pixels, again.Pixels);
        Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void TheAtlasesOfOtherBuildsAreDeletedAndThisBuildsKept()
    {
        var cache = new FontAtlasCache(folder);
        cache.Rasterise(ttf, 24, codepoints);
        string mine = Assert.Single(Directory.GetFiles(folder));
        // An earlier version's file, and one from before files were named after their build.
        string other = Path.Combine(folder, "0123456789ab-" + Path.GetFileName(mine)[13..]);
        string older = Path.Combine(folder, Path.GetFileName(mine)[13..]);
        File.Copy(mine, other);
        File.Copy(mine, older);

        cache.RemoveOtherBuilds();

        Assert.Equal([mine], Directory.GetFiles(folder));
        Assert.Null(cache.Rasterise(ttf, 24, codepoints).Error);
        Assert.Equal([mine], Directory.GetFiles(folder));
    }

    [Fact]
    public void OtherInputsAreKeptApart()
    {
        var cache = new FontAtlasCache(folder);
        cache.Rasterise(ttf, 24, codepoints);
        cache.Rasterise(ttf, 25, codepoints);
        cache.Rasterise(ttf, 24, codepoints[..10]);
        Assert.Equal(3, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void ADeferredAtlasMeasuresItsGlyphsBeforeItsPixelsAreAskedFor()
    {
        var made = FontAtlas.Rasterise(ttf, 24, codepoints);
        bool asked = false;
        var atlas = FontAtlas.Deferred(made, () => { asked = true; return made; }, out string? error);

        Assert.Null(error);
        Assert.True(atlas!.TryGetGlyph('W', out var w) && w.Advance > 0);
        Assert.False(atlas.Uploaded);
        Assert.False(asked);
    }

    [Theory]
    [InlineData(48)]
    [InlineData(128)]
    public void TheAtlasEndsBelowItsLowestGlyphAndHoldsOneByteAPixel(int size)
    {
        var made = FontAtlas.Rasterise(ttf, size, FontCodepoints.Text());

        Assert.Null(made.Error);
        float lowest = made.Glyphs.Max(g => g.Glyph.Source.Y + g.Glyph.Size.Y);
        Assert.All(made.Glyphs, g => Assert.True(g.Glyph.Source.X >= 0 && g.Glyph.Source.Y >= 0
            && g.Glyph.Source.X + g.Glyph.Size.X <= made.Width && g.Glyph.Source.Y + g.Glyph.Size.Y <= made.Height, $"glyph {g.Codepoint} lies outside the atlas"));
        Assert.InRange(made.Height - lowest, 0, 8);
        Assert.Equal(0, made.Height % 8);
        long chain = 0;
        for (int i = 0, w = made.Width, h = made.Height; i < made.Levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) chain += (long)w * h;
        Assert.Equal(chain, made.Pixels.Length);
        // The rows below the glyphs are gone, and with them no ink.
        Assert.Contains(made.Pixels.AsSpan(0, made.Width * made.Height).ToArray(), b => b > 200);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

public class MipChainTests
{
    [Fact]
    public void EachLevelAveragesTheOneAboveDownToOnePixel()
    {
        // 3 x 2, one channel: odd edges repeat their last column.
        byte[] level0 = [0, 100, 200, 40, 60, 80];
        byte[] chain = MipChain.Build(level0, 3, 2, 1, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { 0, 100, 200, 40, 60, 80, 50 }, chain);

        MipChain.Build(new byte[256 * 128 * 2], 256, 128, 2, out levels);
        Assert.Equal(9, levels); // 256x128 .. 2x1, 1x1
    }
}
