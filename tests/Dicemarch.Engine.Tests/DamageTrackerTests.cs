/*
 * Checks how DamageTracker turns the difference between two successive lists of draw commands into
 * the parts of the canvas to redraw. The tracker remembers the list from its last Update, so the
 * tests first call Settled to give it a known frame and then pass one changed list. The answer is
 * either a few Regions or Full, which stands for the whole canvas. Region checks use bounds rather
 * than exact edges, leaving the tracker room for padding.
 */
using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Engine.Tests;

public class DamageTrackerTests
{
    private static readonly Vector2 Canvas = new(1280, 720);
    private static readonly ITextMeasurer Measurer = new ApproximateTextMeasurer();

    /// <summary>
    /// The rectangle runs from zero to size and the matrix moves it, so Box(100, 100, 40) covers
    /// 100 to 140 on both axes.
    /// </summary>
    private static DrawCommand Box(float x, float y, float size, Color? colour = null, Picture? picture = null) =>
        new(DrawKind.Image, Matrix3x2.CreateTranslation(x, y), Vector2.Zero, new Vector2(size), colour ?? Color.White, picture);

    private static DrawCommand Background => Box(0, 0, 1, Color.Black) with { Max = Canvas };

    /// <summary>
    /// Passes the same list twice: the first update has nothing to compare with and is Full, the
    /// second finds no change. A test's next Update therefore reports only its own change.
    /// </summary>
    private static DamageTracker Settled(List<DrawCommand> first)
    {
        var tracker = new DamageTracker(Canvas);
        tracker.Update(first, Measurer);
        Assert.True(tracker.Full, "the first frame is drawn whole");
        tracker.Update(first, Measurer);
        Assert.False(tracker.Full);
        Assert.Empty(tracker.Regions);
        return tracker;
    }

    [Fact]
    public void AMovedCommandDamagesWhereItWasAndWhereItIsNowAndNothingElse()
    {
        var tracker = Settled([Background, Box(100, 100, 40), Box(900, 500, 40)]);

        tracker.Update([Background, Box(110, 100, 40), Box(900, 500, 40)], Measurer);

        var region = Assert.Single(tracker.Regions);
        // The box moves from 100..140 to 110..150, so one region has to span 100..150. The limit
        // of 200 below keeps the untouched box at 900 out of it.
        Assert.True(region.Left <= 100 && region.Right >= 150 && region.Top <= 100 && region.Bottom >= 140, $"{region} misses the old or new place");
        Assert.True(region.Right < 200 && region.Bottom < 200, $"{region} reaches far beyond the box");
        Assert.False(tracker.Full);
    }

    /// <summary>
    /// These replace the box at (100, 100) without moving it, so a tracker that compared only
    /// positions would miss them.
    /// </summary>
    public static TheoryData<string, DrawCommand> Changes => new()
    {
        { "colour", Box(100, 100, 40, Color.Black) },
        { "fill amount", Box(100, 100, 40) with { Fill = FillMethod.Radial, FillAmount = 0.5f } },
        { "text", Box(100, 100, 40) with { Kind = DrawKind.Text, Lines = [new TextLine("12", new Vector2(0, 10), 18)] } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeInPlaceDamagesThatCommand(string what, DrawCommand changed)
    {
        var tracker = Settled([Background, Box(100, 100, 40), Box(900, 500, 40)]);

        tracker.Update([Background, changed, Box(900, 500, 40)], Measurer);

        var region = Assert.Single(tracker.Regions);
        Assert.True(region.Left <= 100 && region.Right < 300, $"{what}: {region}");
    }

    [Fact]
    public void APictureEditedInPlaceIsSeenThroughItsVersion()
    {
        var picture = new Picture(4, 4);
        var tracker = Settled([Background, Box(600, 300, 40, picture: picture)]);

        // Both lists hold the same Picture object, so the commands look equal; only the changed
        // version gives the edit away.
        picture.MarkChanged();
        tracker.Update([Background, Box(600, 300, 40, picture: picture)], Measurer);

        Assert.Single(tracker.Regions);
    }

    [Fact]
    public void TwoUnchangedCommandsThatSwapPlacesRedrawTheWholeCanvas()
    {
        var tracker = Settled([Background, Box(100, 100, 40, Color.Black), Box(120, 100, 40)]);

        // The boxes overlap from 120 to 140, where the order decides which colour is on top. Each
        // command still exists unchanged, so comparing them one by one would find no damage.
        tracker.Update([Background, Box(120, 100, 40), Box(100, 100, 40, Color.Black)], Measurer);

        Assert.True(tracker.Full);
    }

    [Fact]
    public void TextOverflowingItsRectangleIsDamagedWhereItsLettersAre()
    {
        // A long centred line sticks out of its 40-unit rectangle on both sides.
        var text = Box(600, 300, 40) with { Kind = DrawKind.Text, Lines = [new TextLine(new string('W', 30), new Vector2(-130, 10), 18)] };
        var tracker = Settled([Background, text]);

        tracker.Update([Background], Measurer);

        var region = Assert.Single(tracker.Regions);
        // The line starts at 600 - 130 = 470; mirrored about the rectangle's middle at 620, it
        // ends at 770.
        Assert.True(region.Left <= 470 && region.Right >= 770, $"{region} cuts the line's ends off");
    }

    [Fact]
    public void ACommandInsideAClipIsDamagedWhenTheClipChanges()
    {
        var clip = Box(200, 200, 100) with { Kind = DrawKind.PushClip };
        var pop = Box(200, 200, 100) with { Kind = DrawKind.PopClip };
        var tracker = Settled([Background, clip, Box(250, 250, 200), pop]);

        // The clip widens from 200..300 to 200..400. The content at 250..450 is the same command
        // as before, yet its part from 300 to 400 becomes visible.
        tracker.Update([Background, clip with { Max = new Vector2(200, 100) }, Box(250, 250, 200), pop], Measurer);

        var region = Assert.Single(tracker.Regions);
        Assert.True(region.Right >= 400, $"{region}: the content the wider clip now shows was not redrawn");
    }

    [Fact]
    public void ManySmallChangesAreMergedAndALargeOneRedrawsEverything()
    {
        var before = new List<DrawCommand> { Background };
        var after = new List<DrawCommand> { Background };
        for (int i = 0; i < 20; i++)
        {
            // Steps of 60 and 30 keep the 20-unit boxes apart, so the tracker starts from twenty
            // separate changes.
            before.Add(Box(i * 60, i * 30, 20));
            after.Add(Box(i * 60, i * 30, 20, Color.Black));
        }
        var tracker = Settled(before);

        tracker.Update(after, Measurer);
        Assert.InRange(tracker.Regions.Count, 1, DamageTracker.MaxRegions);
        // Merged regions may hold several boxes, so the test asks that a box lies wholly inside
        // some region, not that it has its own.
        for (int i = 0; i < 20; i++)
            Assert.Contains(tracker.Regions, r => r.Left <= i * 60 && r.Right >= i * 60 + 20 && r.Top <= i * 30 && r.Bottom >= i * 30 + 20);

        tracker.Update([Background with { Color = Color.White }, .. after[1..]], Measurer);
        Assert.True(tracker.Full);
        // Full comes with an empty list, so empty Regions alone do not mean that nothing changed.
        Assert.Empty(tracker.Regions);
    }
}
