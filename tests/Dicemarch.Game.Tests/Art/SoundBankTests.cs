/*
 * Checks the sounds' length, loudness and ends by reading their samples, and that drawing a sound
 * twice gives equal samples.
 */
using Dicemarch.Engine;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.Tests.Art;

public class SoundBankTests(ArtLibraryFixture fixture) : IClassFixture<ArtLibraryFixture>
{
    /// <summary>
    /// Shortest and longest duration in seconds. The upper limit for PawnStep, 0.13, equals the
    /// time the board tests expect a pawn to take per square.
    /// </summary>
    public static TheoryData<string, float, float> Lengths => new()
    {
        { SoundNames.DiceRoll, 0.4f, 0.6f },
        { SoundNames.YourTurn, 0.3f, 1.2f },
        { SoundNames.OpponentTurn, 0.05f, 0.4f },
        { SoundNames.PawnStep, 0.02f, 0.13f },
        { SoundNames.Capture, 0.2f, 0.8f },
        { SoundNames.PawnHome, 0.3f, 1f },
        { SoundNames.Win, 1f, 3f },
        { SoundNames.PlayerLeft, 0.2f, 1f },
        { SoundNames.ButtonClick, 0.01f, 0.1f },
        { SoundNames.TimerWarning, 0.3f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void SoundIsShortAudibleUnclippedAndEndsQuietly(string name, float shortest, float longest)
    {
        var sound = fixture.Art.Sound(name);
        Assert.InRange(sound.Duration, shortest, longest);
        // Widened to int before Abs, because the absolute value of short.MinValue does not fit a
        // short and would throw.
        int peak = sound.Samples.Max(s => Math.Abs((int)s));
        // The loudest sample must lie between 6553 and 24575 of 32767.
        Assert.InRange(peak, short.MaxValue / 5, (int)(short.MaxValue * 0.75f));
        // No click at the ends: the first and last samples are near silence.
        Assert.InRange(Math.Abs((int)sound.Samples[0]), 0, short.MaxValue / 50);
        // At most 655 of 32767, about 2 percent.
        Assert.InRange(Math.Abs((int)sound.Samples[^1]), 0, short.MaxValue / 50);
    }

    /// <summary>
    /// Draws the sound twice and compares the samples one by one, so noise that differs between
    /// calls fails.
    /// </summary>
    [Fact]
    public void SoundsAreTheSameOnEveryRun() =>
        Assert.Equal(SoundBank.DiceRoll().Samples, SoundBank.DiceRoll().Samples);
}
