using System.Globalization;

namespace Dicemarch.Engine;

/// <summary>
/// Reads automation scripts: one step per line, blank lines and lines starting with # ignored.
/// Steps: wait SECONDS, tap NAME, type NAME TEXT, key NAME, screenshot PATH, expect-visible NAME,
/// expect-text NAME TEXT, quit.
/// </summary>
public static class ScriptParser
{
    public static readonly IReadOnlyList<string> Verbs = ["wait", "tap", "type", "key", "screenshot", "expect-visible", "expect-text", "quit"];

    /// <summary>The steps, or an error naming the first bad line.</summary>
    public static (List<ScriptStep>? Steps, string? Error) Parse(string text)
    {
        var steps = new List<ScriptStep>();
        string[] lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int lineNo = i + 1;
            string[] parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            string verb = parts[0];
            string? first = parts.Length > 1 ? parts[1] : null;
            string? rest = parts.Length > 2 ? parts[2] : null;
            switch (verb)
            {
                case "wait":
                    if (first is null || rest is not null || !double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || seconds < 0 || double.IsInfinity(seconds))
                        return (null, $"line {lineNo}: wait needs a number of seconds, as in \"wait 1.5\"");
                    steps.Add(new ScriptStep(lineNo, verb, null, null, seconds));
                    break;
                case "tap" or "key" or "expect-visible" or "screenshot":
                    if (first is null) return (null, $"line {lineNo}: {verb} needs a name");
                    string name = rest is null ? first : first + " " + rest;
                    if (verb == "key" && !Enum.TryParse<Key>(name, ignoreCase: true, out _))
                        return (null, $"line {lineNo}: unknown key \"{name}\" (known: {string.Join(", ", Enum.GetNames<Key>())})");
                    steps.Add(new ScriptStep(lineNo, verb, name, null, 0));
                    break;
                case "type" or "expect-text":
                    if (first is null) return (null, $"line {lineNo}: {verb} needs a name and a text");
                    steps.Add(new ScriptStep(lineNo, verb, first, rest ?? "", 0));
                    break;
                case "quit":
                    steps.Add(new ScriptStep(lineNo, verb, null, null, 0));
                    break;
                default:
                    return (null, $"line {lineNo}: unknown step \"{verb}\" (known: {string.Join(", ", Verbs)})");
            }
        }
        return (steps, null);
    }
}
