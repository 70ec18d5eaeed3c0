using System.Globalization;

namespace Dicemarch.Rules;

/// <summary>
/// The text form of a bot script as a room's "bt" property carries it: the dice values joined by
/// ",", then ";", then the think delays joined by ",". The server writes it and every referee and
/// device reads it.
/// </summary>
public static class BotScriptFormat
{
    /// <summary>Values (and delays) in a script a room is made with.</summary>
    public const int Length = 100;

    public static string Format(IReadOnlyList<int> diceValues, IReadOnlyList<float> delays) =>
        string.Join(",", diceValues.Select(v => v.ToString(CultureInfo.InvariantCulture)))
        + ";"
        + string.Join(",", delays.Select(d => d.ToString("G7", CultureInfo.InvariantCulture)));

    /// <summary>Reads a script; false for text that is not two lists of the same non-zero length.</summary>
    public static bool TryParse(string? text, out IReadOnlyList<int> diceValues, out IReadOnlyList<float> delays)
    {
        diceValues = [];
        delays = [];
        if (string.IsNullOrEmpty(text)) return false;
        var lists = text.Split(';');
        if (lists.Length != 2) return false;
        var valueTexts = lists[0].Split(',');
        var delayTexts = lists[1].Split(',');
        if (valueTexts.Length != delayTexts.Length) return false;
        var values = new int[valueTexts.Length];
        var waits = new float[delayTexts.Length];
        for (int i = 0; i < values.Length; i++)
        {
            if (!int.TryParse(valueTexts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i])
                || values[i] is < 1 or > 6)
                return false;
            if (!float.TryParse(delayTexts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out waits[i])
                || !float.IsFinite(waits[i]) || waits[i] < 0)
                return false;
        }
        diceValues = values;
        delays = waits;
        return true;
    }

    /// <summary>The script of that text; an empty one (the bots' fallback) when it does not read.</summary>
    public static BotScript Parse(string? text) =>
        TryParse(text, out var values, out var delays) ? new BotScript(values, delays) : new BotScript([], []);

    /// <summary>The think delays' range for a turn time: max(turn / 10, 1.5) to turn × 0.125 seconds (2.0 to 2.5 for 20 s).</summary>
    public static (float Lower, float Upper) DelayRange(float turnSeconds)
    {
        float lower = Math.Max(turnSeconds / 10f, 1.5f);
        float upper = turnSeconds * 0.125f;
        return (Math.Min(lower, upper), Math.Max(lower, upper));
    }
}
