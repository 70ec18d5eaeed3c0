using System.Globalization;
using Dicemarch.Engine;

namespace Dicemarch.Game.online;

/// <summary>
/// The dice values and think delays every device plays the bots of a room from, and their text
/// form as the room carries it: values joined by ",", then ";", then delays joined by ",".
/// </summary>
public sealed class BotScriptText
{
    public const int Length = 100;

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
        float lower = Math.Max(playerTime / 10f, 1.5f);
        float upper = playerTime * 0.125f;
        var delays = new float[Length];
        for (int i = 0; i < Length; i++) delays[i] = random.Range(Math.Min(lower, upper), Math.Max(lower, upper));
        return new BotScriptText(values, delays);
    }

    public string Encode() =>
        string.Join(",", DiceValues.Select(v => v.ToString(CultureInfo.InvariantCulture)))
        + ";"
        + string.Join(",", Delays.Select(d => d.ToString("G7", CultureInfo.InvariantCulture)));

    /// <summary>Reads a script; false for text that is not two lists of the same non-zero length.</summary>
    public static bool TryDecode(string? text, out BotScriptText script)
    {
        script = new BotScriptText([], []);
        if (string.IsNullOrEmpty(text)) return false;
        var lists = text.Split(';');
        if (lists.Length != 2) return false;
        var valueTexts = lists[0].Split(',');
        var delayTexts = lists[1].Split(',');
        if (valueTexts.Length != delayTexts.Length) return false;
        var values = new int[valueTexts.Length];
        var delays = new float[delayTexts.Length];
        for (int i = 0; i < values.Length; i++)
        {
            if (!int.TryParse(valueTexts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i])
                || values[i] is < 1 or > 6)
                return false;
            if (!float.TryParse(delayTexts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out delays[i])
                || !float.IsFinite(delays[i]) || delays[i] < 0)
                return false;
        }
        script = new BotScriptText(values, delays);
        return true;
    }
}
