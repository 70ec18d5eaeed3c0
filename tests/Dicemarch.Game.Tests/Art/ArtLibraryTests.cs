/*
 * Checks the drawn art: that it is made once per device, that it is complete, and that its pixels
 * have the properties the match relies on. The first test opens devices of its own because it
 * compares libraries. The others only read from the one library in the shared fixture, which saves
 * drawing it again for each test; a test that changed a picture there would affect the rest.
 */
using Dicemarch.Engine;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.Tests.Art;

public class ArtLibraryTests(ArtLibraryFixture fixture) : IClassFixture<ArtLibraryFixture>
{
    [Fact]
    public void ArtIsMadeOncePerDevice()
    {
        ArtLibrary first, second;
        using (DeviceContext.Enter())
        {
            first = ArtLibrary.Current;
            Assert.Same(first, ArtLibrary.Current);
            Assert.Same(first.Picture(ArtNames.Board), ArtLibrary.Current.Picture(ArtNames.Board));
            // UiArt hands back the same picture for the same arguments. One pixel more in height
            // or another colour gives a separate picture, as the next two lines show.
            Assert.Same(UiArt.Panel(300, 200, 20), UiArt.Panel(300, 200, 20));
            Assert.NotSame(UiArt.Panel(300, 200, 20), UiArt.Panel(300, 201, 20));
            Assert.NotSame(UiArt.Panel(300, 200, 20), UiArt.Panel(300, 200, 20, ArtPalette.Red));
            // The library's named gold button and a UiArt button of the default size are one and
            // the same object.
            Assert.Same(first.Picture(ArtNames.Button(ButtonStyle.Gold)),
                UiArt.Button(ArtLibrary.DefaultButtonWidth, ArtLibrary.DefaultButtonHeight, ButtonStyle.Gold));
            Assert.Same(first.ColouredPawn(ArtPalette.Blue), first.ColouredPawn(ArtPalette.Blue));
        }
        // A second DeviceContext.Enter() brings a new device, and with it a library of its own.
        using (DeviceContext.Enter())
        {
            second = ArtLibrary.Current;
        }
        Assert.NotSame(first, second);
    }

    [Fact]
    public void EverythingTheMatchAsksForIsThere()
    {
        var art = fixture.Art;
        Assert.Equal(6, art.DiceFaces.Count);
        Assert.True(art.DiceTumble.Count >= 3);
        Assert.Equal(4, art.PlaceBadges.Count);
        Assert.True(art.Avatars.Count >= 12);
        string[] named =
        [
            ArtNames.Pawn, ArtNames.PawnGloss, ArtNames.Joint, ArtNames.JointGloss, ArtNames.PawnHighlight, ArtNames.HomeLock,
            ArtNames.DiceArrow, ArtNames.DiceShade, ArtNames.SocialAvatar, ArtNames.Coin, ArtNames.Crown, ArtNames.Trophy,
            ArtNames.Star, ArtNames.Spinner, ArtNames.Timer, ArtNames.Background, ArtNames.Dim,
        ];
        foreach (string name in named) Assert.True(art.TryGetPicture(name, out _), name);
        // Goes through the whole enum, so a new Icon value fails here until it has a button
        // picture.
        foreach (Icon icon in Enum.GetValues<Icon>()) Assert.True(art.TryGetPicture(ArtNames.IconButton(icon), out _), icon.ToString());
        Assert.Equal((1280, 720), (art.Picture(ArtNames.Background).Width, art.Picture(ArtNames.Background).Height));
        // Picture throws for an unknown name and puts that name in the message, while
        // TryGetPicture returns false.
        var missing = Assert.Throws<KeyNotFoundException>(() => art.Picture("no.such"));
        Assert.Contains("no.such", missing.Message);
    }

    [Fact]
    public void AvatarsAndDieFacesAreAllDifferent()
    {
        var art = fixture.Art;
        foreach (var set in new[] { art.Avatars, art.DiceFaces, art.PlaceBadges })
        {
            // Hashing the pixels makes each picture a short string to compare. Duplicates are
            // looked for within a set, not between sets.
            var prints = set.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p.Pixels!))).ToList();
            Assert.Equal(prints.Count, prints.Distinct().Count());
        }
    }

    [Fact]
    public void TintedPiecesAreNeutralGrey()
    {
        // The match multiplies these with the seat colour: any hue in them would shift the seat colours.
        foreach (string name in new[] { ArtNames.Pawn, ArtNames.Joint, ArtNames.Timer, ArtNames.PawnHighlight })
        {
            var pixels = fixture.Art.Picture(name).Pixels!;
            int visible = 0;
            // A pixel takes four bytes with alpha last. Fully transparent ones are skipped, since
            // their colour is never seen.
            for (int i = 0; i < pixels.Length; i += 4)
            {
                if (pixels[i + 3] == 0) continue;
                visible++;
                Assert.True(pixels[i] == pixels[i + 1] && pixels[i + 1] == pixels[i + 2], $"{name} has colour at pixel {i / 4}");
            }
            // Without a minimum of visible pixels, an empty picture would pass as neutral.
            Assert.True(visible > 1000, name);
        }
    }

    [Fact]
    public void PieceHasALightFaceADarkOutlineAndClearCorners()
    {
        var body = fixture.Art.Picture(ArtNames.Pawn);
        float c = PawnArt.Size / 2f;
        // Just above the centre the face is almost white, so multiplying it by a seat colour gives
        // nearly that colour.
        Assert.True(body.GetPixel((int)c, (int)c - 8).R > 0.9f);
        Assert.Equal(0f, body.GetPixel(1, 1).A);
        // Scanning down the middle from the top, the first solid pixel is the darker rim.
        for (int y = 0; y < PawnArt.Size; y++)
        {
            var p = body.GetPixel((int)c, y);
            // Passes over the clear area and the soft, partly transparent edge; only the first
            // solid pixel is measured.
            if (p.A < 0.99f) continue;
            Assert.InRange(p.R, 0.4f, 0.75f);
            break;
        }
    }
}
