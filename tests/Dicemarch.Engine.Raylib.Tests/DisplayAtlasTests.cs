namespace Dicemarch.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class DisplayAtlasTests(WindowFixture window)
{
    [WindowFact]
    public void AnAtlasThatCanReadItsPixelsAgainLetsItsTextureGoWhenUnusedAndMakesItAgainWhenDrawn()
    {
        _ = window.Host;
        byte[] ttf = File.ReadAllBytes(Path.Combine(GameFonts.DefaultDirectory, GameFonts.BoldFile));
        var made = FontAtlas.Rasterise(ttf, 32, [.. Enumerable.Range('A', 26)]);
        int reads = 0;
        var atlas = FontAtlas.Deferred(made, () => made, out _, () => { reads++; return made; })!;

        Assert.NotEqual(0u, atlas.Texture.Id);
        for (int i = 0; i < 3; i++)
        {
            atlas.Touch(); // on screen though not drawn again
            atlas.EndFrame(idleLimit: 2);
        }
        Assert.True(atlas.Uploaded);

        for (int i = 0; i < 2; i++) atlas.EndFrame(idleLimit: 2);
        Assert.False(atlas.Uploaded);
        Assert.Equal(0, reads);

        Assert.NotEqual(0u, atlas.Texture.Id);
        Assert.Equal(1, reads);
        atlas.Dispose();

        var kept = FontAtlas.Upload(made, out _)!; // no way to read it again: kept
        for (int i = 0; i < 5; i++) kept.EndFrame(idleLimit: 2);
        Assert.True(kept.Uploaded);
        kept.Dispose();
    }
}
