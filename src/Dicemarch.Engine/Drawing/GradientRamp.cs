namespace Dicemarch.Engine.Drawing;

/// <summary>
/// The colours of a gradient's stops, mixed in premultiplied form so that a fade to a transparent
/// stop does not drag in the transparent stop's colour.
/// </summary>
internal sealed class GradientRamp
{
    private readonly GradientStop[] stops;

    public GradientRamp(IReadOnlyList<GradientStop> stops)
    {
        if (stops.Count == 0) throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        this.stops = stops.OrderBy(s => s.Offset).ToArray();
    }

    public Color At(float t)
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
        float Mix(float ca, float cb) => (ca * a.Color.A + (cb * b.Color.A - ca * a.Color.A) * f) / alpha;
        return new Color(Mix(a.Color.R, b.Color.R), Mix(a.Color.G, b.Color.G), Mix(a.Color.B, b.Color.B), alpha);
    }
}
