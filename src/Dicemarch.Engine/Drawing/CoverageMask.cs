namespace Dicemarch.Engine.Drawing;

/// <summary>
/// Coverage values 0..1 over a pixel-aligned region, for effects that need a shape's alpha as a
/// picture of its own: soft shadows, glows and blurred pips.
/// </summary>
public sealed class CoverageMask
{
    private float[] values;

    public CoverageMask(ShapeBounds region)
    {
        Left = (int)MathF.Floor(region.Left);
        Top = (int)MathF.Floor(region.Top);
        Width = Math.Max(1, (int)MathF.Ceiling(region.Right) - Left);
        Height = Math.Max(1, (int)MathF.Ceiling(region.Bottom) - Top);
        values = new float[Width * Height];
    }

    public int Left { get; }
    public int Top { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Coverage at (x, y) relative to the mask's top left corner.</summary>
    public float this[int x, int y] => values[y * Width + x];

    /// <summary>Adds a shape (the union: the larger coverage wins).</summary>
    public void Add(Shape shape)
    {
        var b = shape.Bounds;
        int x0 = Math.Max((int)MathF.Floor(b.Left) - Left, 0), y0 = Math.Max((int)MathF.Floor(b.Top) - Top, 0);
        int x1 = Math.Min((int)MathF.Ceiling(b.Right) - Left, Width), y1 = Math.Min((int)MathF.Ceiling(b.Bottom) - Top, Height);
        if (x1 <= x0 || y1 <= y0) return;
        PictureCanvas.ForRows(y0, y1, (x1 - x0) * (y1 - y0), y =>
        {
            for (int x = x0; x < x1; x++)
            {
                float c = shape.Coverage(Left + x + 0.5f, Top + y + 0.5f);
                ref float v = ref values[y * Width + x];
                if (c > v) v = c;
            }
        });
    }

    /// <summary>An approximate gaussian blur of deviation <paramref name="sigma"/> pixels (three box passes).</summary>
    public void Blur(float sigma)
    {
        if (sigma < 0.3f) return;
        var scratch = new float[values.Length];
        foreach (int box in BoxSizes(sigma))
        {
            int radius = box / 2;
            BoxPass(values, scratch, Width, Height, radius, horizontal: true);
            BoxPass(scratch, values, Width, Height, radius, horizontal: false);
        }
    }

    private static int[] BoxSizes(float sigma)
    {
        // Widths of three boxes whose repeated averaging matches a gaussian of this deviation.
        const int n = 3;
        double ideal = Math.Sqrt(12 * sigma * sigma / n + 1);
        int lower = (int)Math.Floor(ideal);
        if (lower % 2 == 0) lower--;
        int upper = lower + 2;
        double m = Math.Round((12 * sigma * sigma - n * lower * lower - 4 * n * lower - 3 * n) / (-4 * lower - 4));
        return Enumerable.Range(0, n).Select(i => i < m ? lower : upper).ToArray();
    }

    private static void BoxPass(float[] from, float[] to, int w, int h, int radius, bool horizontal)
    {
        int lines = horizontal ? h : w, length = horizontal ? w : h;
        int step = horizontal ? 1 : w;
        float scale = 1f / (2 * radius + 1);
        PictureCanvas.ForRows(0, lines, w * h, line =>
        {
            int start = horizontal ? line * w : line;
            float sum = 0;
            for (int k = 0; k <= radius && k < length; k++) sum += from[start + k * step];
            for (int k = 0; k < length; k++)
            {
                to[start + k * step] = sum * scale;
                int add = k + radius + 1, drop = k - radius;
                if (add < length) sum += from[start + add * step];
                if (drop >= 0) sum -= from[start + drop * step];
            }
        });
    }
}
