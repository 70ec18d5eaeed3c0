using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>
/// Coverage values 0..1 over a pixel-aligned region, for effects that need a shape's alpha as a
/// picture of its own: soft shadows, glows and blurred pips. A mask may keep one value per
/// <see cref="Step"/> x <see cref="Step"/> pixels: wide blurs are smooth, so a coarse mask blurred
/// and read back bilinearly looks the same and costs a fraction.
/// </summary>
public sealed class CoverageMask
{
    private readonly float[] values;

    public CoverageMask(ShapeBounds region, int step = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        Step = step;
        Left = (int)MathF.Floor(region.Left);
        Top = (int)MathF.Floor(region.Top);
        PixelWidth = Math.Max(1, (int)MathF.Ceiling(region.Right) - Left);
        PixelHeight = Math.Max(1, (int)MathF.Ceiling(region.Bottom) - Top);
        Width = (PixelWidth + step - 1) / step;
        Height = (PixelHeight + step - 1) / step;
        values = new float[Width * Height];
    }

    /// <summary>The picture pixel of the region's top left corner.</summary>
    public int Left { get; }
    public int Top { get; }

    /// <summary>Size of the region in picture pixels.</summary>
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>Picture pixels per mask value along each axis.</summary>
    public int Step { get; }

    /// <summary>Size of the mask in values.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>The value at mask position (x, y).</summary>
    public float this[int x, int y] => values[y * Width + x];

    /// <summary>Coverage at the picture pixel (px, py) relative to the region's corner, read bilinearly between values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float At(int px, int py)
    {
        if (Step == 1) return values[py * Width + px];
        float u = (px + 0.5f) / Step - 0.5f, v = (py + 0.5f) / Step - 0.5f;
        u = Math.Clamp(u, 0, Width - 1);
        v = Math.Clamp(v, 0, Height - 1);
        int u0 = (int)u, v0 = (int)v;
        int u1 = Math.Min(u0 + 1, Width - 1), v1 = Math.Min(v0 + 1, Height - 1);
        float fu = u - u0, fv = v - v0;
        float top = values[v0 * Width + u0] * (1 - fu) + values[v0 * Width + u1] * fu;
        float bottom = values[v1 * Width + u0] * (1 - fu) + values[v1 * Width + u1] * fu;
        return top * (1 - fv) + bottom * fv;
    }

    /// <summary>Adds a shape (the union: the larger coverage wins).</summary>
    public void Add(Shape shape)
    {
        var b = shape.Bounds;
        int x0 = Math.Max((int)MathF.Floor((b.Left - Left) / Step), 0), y0 = Math.Max((int)MathF.Floor((b.Top - Top) / Step), 0);
        int x1 = Math.Min((int)MathF.Ceiling((b.Right - Left) / Step), Width), y1 = Math.Min((int)MathF.Ceiling((b.Bottom - Top) / Step), Height);
        if (x1 <= x0 || y1 <= y0) return;
        PictureCanvas.ForBands(y0, y1, (x1 - x0) * (y1 - y0), (top, bottom) => AddBand(shape, x0, x1, top, bottom));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddBand(Shape shape, int x0, int x1, int top, int bottom)
    {
        // Values sit at the middles of their Step x Step cells; distances are in pixels, so a coarse
        // value's coverage spreads its edge over the cell's width.
        float step = Step, half = Step / 2f;
        for (int tx = x0; tx < x1; tx += PictureCanvas.Tile)
        {
            int right = Math.Min(tx + PictureCanvas.Tile, x1);
            var span = PictureCanvas.Classify(shape, Left + tx * Step, Top + top * Step, Left + right * Step, Top + bottom * Step);
            if (span == PictureCanvas.TileSpan.Outside) continue;
            for (int y = top; y < bottom; y++)
                for (int x = tx; x < right; x++)
                {
                    float c = span == PictureCanvas.TileSpan.Inside ? 1f
                        : Math.Clamp(0.5f - shape.Distance(Left + x * step + half, Top + y * step + half) / step, 0f, 1f);
                    ref float v = ref values[y * Width + x];
                    if (c > v) v = c;
                }
        }
    }

    /// <summary>An approximate gaussian blur of deviation <paramref name="sigma"/> picture pixels (three box passes).</summary>
    public void Blur(float sigma)
    {
        sigma /= Step;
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
        PictureCanvas.ForBands(0, lines, w * h, (first, last) =>
        {
            for (int line = first; line < last; line++) BoxLine(from, to, horizontal ? line * w : line, length, step, radius, scale);
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxLine(float[] from, float[] to, int start, int length, int step, int radius, float scale)
    {
        float sum = 0;
        for (int k = 0; k <= radius && k < length; k++) sum += from[start + k * step];
        for (int k = 0; k < length; k++)
        {
            to[start + k * step] = sum * scale;
            int add = k + radius + 1, drop = k - radius;
            if (add < length) sum += from[start + add * step];
            if (drop >= 0) sum -= from[start + drop * step];
        }
    }
}
