using Dicemarch.Engine;

namespace Dicemarch.Game.scenes.art;

/// <summary>
/// The game's sounds, synthesised: soft sine bells and wooden knocks rather than raw square waves, so
/// nothing is harsh when it repeats all match long. Every sound is the same on every run.
/// </summary>
public static class SoundBank
{
    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);

    private static readonly float[] Bell = [1f, 0.35f, 0.12f, 0.05f];
    private static readonly float[] Soft = [1f, 0.15f];
    private static readonly float[] Brass = [1f, 0.5f, 0.32f, 0.18f, 0.1f];

    /// <summary>A die rattling in a cup and landing: knocks coming faster, then two settling clacks (0.5 s).</summary>
    public static Sound DiceRoll()
    {
        var s = new Synth(0.52f);
        var random = new Random(7);
        float t = 0.01f;
        for (int i = 0; t < 0.36f; i++)
        {
            float pitch = 1800 + (float)random.NextDouble() * 1600;
            s.Knock(t, 0.05f, pitch, 0.55f + (float)random.NextDouble() * 0.35f, 0.012f, seed: 100 + i);
            s.Knock(t, 0.04f, pitch * 0.45f, 0.3f, 0.01f, seed: 200 + i);
            t += 0.025f + (float)random.NextDouble() * 0.03f;
        }
        s.Knock(0.38f, 0.08f, 1300, 1f, 0.02f, seed: 300).Knock(0.38f, 0.08f, 420, 0.6f, 0.02f, seed: 301);
        s.Knock(0.45f, 0.06f, 1500, 0.5f, 0.015f, seed: 302);
        return new Sound(s.ToPcm(0.55f), s.Rate, "sound.dice");
    }

    /// <summary>Two rising bell notes: it is your turn.</summary>
    public static Sound YourTurn()
    {
        var s = new Synth(0.8f)
            .Tone(0, 0.8f, Note(7), 0.7f, 0.28f, 0.004f, Bell)
            .Tone(0.12f, 0.68f, Note(14), 0.6f, 0.3f, 0.004f, Bell);
        return new Sound(s.ToPcm(0.5f), s.Rate, "sound.turn.mine");
    }

    /// <summary>A soft low blip when another seat's turn begins.</summary>
    public static Sound OpponentTurn()
    {
        var s = new Synth(0.22f).Tone(0, 0.22f, Note(2), 0.7f, 0.07f, 0.006f, Soft).Tone(0, 0.22f, Note(9), 0.25f, 0.05f, 0.006f, Soft);
        return new Sound(s.ToPcm(0.32f), s.Rate, "sound.turn.other");
    }

    /// <summary>The wooden tick of a pawn stepping onto the next square.</summary>
    public static Sound PawnStep()
    {
        var s = new Synth(0.07f).Knock(0, 0.07f, 1100, 1f, 0.012f, seed: 11, resonance: 10).Tone(0, 0.06f, 620, 0.25f, 0.012f, 0.001f);
        return new Sound(s.ToPcm(0.4f), s.Rate, "sound.pawn.step");
    }

    /// <summary>A falling swoop with a thump: a pawn sent home to its base.</summary>
    public static Sound Capture()
    {
        var s = new Synth(0.5f)
            .Knock(0, 0.12f, 260, 1f, 0.04f, seed: 21, resonance: 4)
            .Sweep(0.02f, 0.45f, 880, 180, 0.55f, 0.18f, 0.01f)
            .Sweep(0.02f, 0.45f, 1320, 270, 0.18f, 0.14f, 0.01f);
        return new Sound(s.ToPcm(0.55f), s.Rate, "sound.pawn.capture");
    }

    /// <summary>A bright rising arpeggio: a pawn reached home.</summary>
    public static Sound PawnHome()
    {
        var s = new Synth(0.75f);
        int[] notes = [15, 19, 22, 27];
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.07f, 0.75f - i * 0.07f, Note(notes[i]), 0.55f, 0.22f, 0.003f, Bell);
        return new Sound(s.ToPcm(0.5f), s.Rate, "sound.pawn.home");
    }

    /// <summary>A short brass-like fanfare ending on a held major chord: the local player won.</summary>
    public static Sound WinFanfare()
    {
        var s = new Synth(1.9f);
        int[] run = [3, 7, 10];
        for (int i = 0; i < run.Length; i++) s.Tone(i * 0.13f, 0.2f, Note(run[i]), 0.5f, 0.12f, 0.012f, Brass);
        foreach (int n in new[] { 3, 7, 10, 15 }) s.Tone(0.42f, 1.45f, Note(n), 0.42f, 0.7f, 0.02f, Brass);
        s.Tone(0.42f, 1.45f, Note(27), 0.25f, 0.5f, 0.004f, Bell);
        return new Sound(s.ToPcm(0.6f), s.Rate, "sound.win");
    }

    /// <summary>Two falling soft notes: a player left the match.</summary>
    public static Sound PlayerLeft()
    {
        var s = new Synth(0.6f).Tone(0, 0.3f, Note(-2), 0.6f, 0.12f, 0.01f, Soft).Tone(0.16f, 0.44f, Note(-7), 0.6f, 0.16f, 0.01f, Soft);
        return new Sound(s.ToPcm(0.42f), s.Rate, "sound.player.left");
    }

    /// <summary>The light click of a button.</summary>
    public static Sound ButtonClick()
    {
        var s = new Synth(0.05f).Knock(0, 0.05f, 2600, 1f, 0.006f, seed: 31, resonance: 8).Tone(0, 0.04f, 1400, 0.3f, 0.008f, 0.001f);
        return new Sound(s.ToPcm(0.35f), s.Rate, "sound.click");
    }

    /// <summary>Three soft ticks rising in pitch: the turn timer is running out.</summary>
    public static Sound TimerWarning()
    {
        var s = new Synth(0.9f);
        for (int i = 0; i < 3; i++) s.Tone(i * 0.3f, 0.16f, Note(12 + i * 2), 0.6f, 0.05f, 0.004f, Soft);
        return new Sound(s.ToPcm(0.42f), s.Rate, "sound.timer.warning");
    }
}
