using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>
/// The colours of a gradient's stops, mixed in premultiplied form so that a fade to a transparent
/// stop does not drag in the transparent stop's colour. Looked up from a table fine enough that no
/// step shows in 8-bit pixels.
/// </summary>
internal sealed class GradientRamp
{
    private const int Steps = 1024;
    private readonly Color[] table = new Color[Steps + 1];

    public GradientRamp(IReadOnlyList<GradientStop> stops)
    {
        if (stops.Count == 0) throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        var sorted = stops.OrderBy(s => s.Offset).ToArray();
        for (int i = 0; i <= Steps; i++) table[i] = Mix(sorted, i / (float)Steps);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color At(float t)
    {
        if (!(t > 0)) return table[0];
        if (t >= 1) return table[Steps];
        return table[(int)(t * Steps + 0.5f)];
    }

    private static Color Mix(GradientStop[] stops, float t)
    {
        if (t <= stops[0].Offset) return stops[0].Color;
        if (t >= stops[^1].Offset) return stops[^1].Color;
        int i = 1;
        while (stops[i].Offset < t) i++;
        GradientStop a = stops[i - 1], b = stops[i];
        float span = b.Offset - a.Offset;
        float f = span > 0 ? (t - a.Offset) / span : 1;
        float alpha = a.Color.A + (b.Color.A - a.Color.A) * f;
        if (alpha <= 0) return Color.Clear;
        float Channel(float ca, float cb) => (ca * a.Color.A + (cb * b.Color.A - ca * a.Color.A) * f) / alpha;
        return new Color(Channel(a.Color.R, b.Color.R), Channel(a.Color.G, b.Color.G), Channel(a.Color.B, b.Color.B), alpha);
    }
}
