using Dicemarch.Engine;

namespace Dicemarch.Game.online;

/// <summary>
/// The dice values and think delays every device plays the bots of a room from, and their text
/// form as the room carries it: values joined by ",", then ";", then delays joined by ",".
/// </summary>
public sealed class BotScriptText
{
    public const int Length = BotScriptFormat.Length;

    public BotScriptText(IReadOnlyList<int> diceValues, IReadOnlyList<float> delays)
    {
        DiceValues = diceValues;
        Delays = delays;
    }

    public IReadOnlyList<int> DiceValues { get; }
    public IReadOnlyList<float> Delays { get; }

    /// <summary>
    /// Draws 100 values from 1 to 6, then 100 delays between max(turn time / 10, 1.5) and
    /// turn time × 0.125 seconds (2.0 to 2.5 for the default 20 s).
    /// </summary>
    public static BotScriptText Generate(IRandomSource random, float playerTime)
    {
        var values = new int[Length];
        for (int i = 0; i < Length; i++) values[i] = random.Range(1, 7);
        var (lower, upper) = BotScriptFormat.DelayRange(playerTime);
        var delays = new float[Length];
        for (int i = 0; i < Length; i++) delays[i] = random.Range(lower, upper);
        return new BotScriptText(values, delays);
    }

    // The layout is the server's too: one reader and writer for both.
    public string Encode() => BotScriptFormat.Format(DiceValues, Delays);

    /// <summary>Reads a script; false for text that is not two lists of the same non-zero length.</summary>
    public static bool TryDecode(string? text, out BotScriptText script)
    {
        bool read = BotScriptFormat.TryParse(text, out var values, out var delays);
        script = new BotScriptText(values, delays);
        return read;
    }
}
