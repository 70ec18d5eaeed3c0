/*
 * Finds an option by name and parses the argument after it, independent of the system's culture. A
 * missing name or value, unreadable text, zero and negative numbers all give the fallback, so
 * "--widgets 0" still builds 500.
 */
using System.Globalization;

namespace Dicemarch.Bench.Frames;

/// <summary>Reads "--name value" options of a benchmark verb.</summary>
public static class Options
{
    public static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }

    public static double Double(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 ? v : fallback;
    }
}
