using System.Globalization;

namespace Dicemarch.Engine;

/// <summary>
/// Reads automation scripts: one step per line, blank lines and lines starting with # ignored.
/// Steps: wait SECONDS, wait-for NAME [SECONDS], tap NAME, type NAME TEXT, key NAME, screenshot PATH,
/// expect-visible NAME, expect-text NAME TEXT, list-objects, quit. NAME is an
/// <see cref="ObjectReference"/> (Name, Name#2 or Parent/Name).
/// </summary>
public static class ScriptParser
{
    public static readonly IReadOnlyList<string> Verbs = ["wait", "wait-for", "tap", "type", "key", "screenshot", "expect-visible", "expect-text", "list-objects", "quit"];

    /// <summary>How long wait-for waits when the script does not say.</summary>
    public const double DefaultWaitForSeconds = 10;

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
                case "wait-for":
                {
                    double limit = DefaultWaitForSeconds;
                    if (first is null || (rest is not null && (!double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out limit) || limit <= 0 || double.IsInfinity(limit))))
                        return (null, $"line {lineNo}: wait-for needs a name and may take a number of seconds, as in \"wait-for PlayButton 20\"");
                    if (ObjectReference.Check(first) is { } bad) return (null, $"line {lineNo}: {bad}");
                    steps.Add(new ScriptStep(lineNo, verb, first, null, limit));
                    break;
                }
                case "key":
                {
                    if (first is null) return (null, $"line {lineNo}: key needs a name");
                    string name = rest is null ? first : first + " " + rest;
                    if (ParseKey(name) is not { } key)
                        return (null, $"line {lineNo}: unknown key \"{name}\" (known: {string.Join(", ", Enum.GetNames<Key>())}, and 1 to 4)");
                    steps.Add(new ScriptStep(lineNo, verb, key.ToString(), null, 0));
                    break;
                }
                case "tap" or "expect-visible" or "screenshot":
                {
                    if (first is null) return (null, $"line {lineNo}: {verb} needs a name");
                    string name = rest is null ? first : first + " " + rest;
                    if (verb != "screenshot" && ObjectReference.Check(name) is { } bad) return (null, $"line {lineNo}: {bad}");
                    steps.Add(new ScriptStep(lineNo, verb, name, null, 0));
                    break;
                }
                case "type" or "expect-text":
                    if (first is null) return (null, $"line {lineNo}: {verb} needs a name and a text");
                    if (ObjectReference.Check(first) is { } wrong) return (null, $"line {lineNo}: {wrong}");
                    steps.Add(new ScriptStep(lineNo, verb, first, rest ?? "", 0));
                    break;
                case "list-objects":
                    if (first is not null) return (null, $"line {lineNo}: list-objects takes nothing after it");
                    steps.Add(new ScriptStep(lineNo, verb, null, null, 0));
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

    /// <summary>A key by its name, or 1 to 4 for the number keys; null when there is none.</summary>
    public static Key? ParseKey(string name)
    {
        if (name.Length == 1 && name[0] is >= '1' and <= '4') return Key.Digit1 + (name[0] - '1');
        // Enum.TryParse would also take "3" as the third key; only names count here.
        if (name.Length == 0 || !char.IsLetter(name[0])) return null;
        return Enum.TryParse<Key>(name, ignoreCase: true, out var key) ? key : null;
    }
}
