using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>
/// Draws anti-aliased shapes, gradients, soft shadows and other pictures onto a picture made in code,
/// blending source-over in straight alpha. Large fills are split over bands of rows in parallel; every
/// row is written by one thread only, so the result does not depend on the split. The hot loops are
/// compiled fully optimised from the first call: the art is drawn once, at start-up, before the
/// runtime would get round to optimising them.
/// </summary>
public sealed class PictureCanvas
{
    private const int ParallelArea = 48 * 1024;
    private readonly byte[] pixels;

    public PictureCanvas(Picture picture)
    {
        Picture = picture;
        pixels = picture.Pixels ?? throw new ArgumentException("an encoded picture has no pixels to draw on", nameof(picture));
    }

    public Picture Picture { get; }
    public int Width => Picture.Width;
    public int Height => Picture.Height;

    /// <summary>Sets every pixel to <paramref name="color"/>, without blending.</summary>
    public void Clear(Color color)
    {
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
        }
        Picture.MarkChanged();
    }

    public void Fill(Shape shape, Paint paint, float opacity = 1f)
    {
        var (x0, y0, x1, y1) = Clip(shape.Bounds);
        if (x1 <= x0 || y1 <= y0 || opacity <= 0) return;
        Color? uniform = paint.Uniform;
        ForBands(y0, y1, (x1 - x0) * (y1 - y0), (top, bottom) => FillBand(shape, paint, uniform, opacity, x0, x1, top, bottom));
        Picture.MarkChanged();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillBand(Shape shape, Paint paint, Color? uniform, float opacity, int x0, int x1, int top, int bottom)
    {
        for (int tx = x0; tx < x1; tx += Tile)
        {
            int right = Math.Min(tx + Tile, x1);
            var span = Classify(shape, tx, top, right, bottom);
            if (span == TileSpan.Outside) continue;
            if (span == TileSpan.Inside && uniform is { A: >= 1 } solid && opacity >= 1)
            {
                uint packed = BitConverter.IsLittleEndian
                    ? (uint)(ToByte(solid.R) | ToByte(solid.G) << 8 | ToByte(solid.B) << 16 | 255 << 24)
                    : (uint)(ToByte(solid.R) << 24 | ToByte(solid.G) << 16 | ToByte(solid.B) << 8 | 255);
                var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
                for (int y = top; y < bottom; y++) words.Slice(y * Width + tx, right - tx).Fill(packed);
                continue;
            }
            for (int y = top; y < bottom; y++)
            {
                float cy = y + 0.5f;
                int row = y * Width * 4;
                for (int x = tx; x < right; x++)
                {
                    float cx = x + 0.5f;
                    float coverage = span == TileSpan.Inside ? 1f : shape.Coverage(cx, cy);
                    if (coverage <= 0) continue;
                    Blend(row + x * 4, uniform ?? paint.At(cx, cy), coverage * opacity);
                }
            }
        }
    }

    internal enum TileSpan { Outside, Inside, Edge }

    /// <summary>
    /// Whether a tile lies wholly outside, wholly inside or across a shape's edge, from the distance
    /// at its middle: a distance changes no faster than the point moves, so a middle further from the
    /// edge than the tile's half diagonal decides the whole tile. The margin covers the slightly
    /// inexact distances of ellipses and squashed transforms.
    /// </summary>
    internal static TileSpan Classify(Shape shape, int left, int top, int right, int bottom)
    {
        float halfW = (right - left) / 2f, halfH = (bottom - top) / 2f;
        float reach = MathF.Sqrt(halfW * halfW + halfH * halfH) * 1.35f + 1f;
        float d = shape.Distance(left + halfW, top + halfH);
        return d > reach ? TileSpan.Outside : d < -reach ? TileSpan.Inside : TileSpan.Edge;
    }

    /// <summary>Strokes the boundary of <paramref name="shape"/> with a band of <paramref name="width"/> pixels centred on it.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float opacity = 1f) => Fill(shape.Outline(width), paint, opacity);

    /// <summary>
    /// A soft shadow of <paramref name="shape"/> moved by (dx, dy) and blurred by about
    /// <paramref name="blur"/> pixels (twice the deviation of a gaussian).
    /// </summary>
    public void Shadow(Shape shape, Color color, float dx, float dy, float blur)
    {
        // Wide blurs are smooth: a coarser mask looks the same and costs a fraction.
        int step = blur >= 12 ? 4 : blur >= 6 ? 2 : 1;
        var mask = new CoverageMask(shape.Bounds.Inflate(blur * 1.5f + 2), step);
        mask.Add(shape);
        mask.Blur(blur / 2);
        FillMask(mask, color, dx, dy);
    }

    /// <summary>Fills with <paramref name="paint"/> where the mask covers, moved by (dx, dy) whole pixels.</summary>
    public void FillMask(CoverageMask mask, Paint paint, float dx = 0, float dy = 0, float opacity = 1f)
    {
        int ox = mask.Left + (int)MathF.Round(dx), oy = mask.Top + (int)MathF.Round(dy);
        int x0 = Math.Max(ox, 0), y0 = Math.Max(oy, 0);
        int x1 = Math.Min(ox + mask.PixelWidth, Width), y1 = Math.Min(oy + mask.PixelHeight, Height);
        if (x1 <= x0 || y1 <= y0) return;
        Color? uniform = paint.Uniform;
        ForBands(y0, y1, (x1 - x0) * (y1 - y0), (top, bottom) => FillMaskBand(mask, paint, uniform, opacity, ox, oy, x0, x1, top, bottom));
        Picture.MarkChanged();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillMaskBand(CoverageMask mask, Paint paint, Color? uniform, float opacity, int ox, int oy, int x0, int x1, int top, int bottom)
    {
        for (int y = top; y < bottom; y++)
        {
            int row = y * Width * 4;
            for (int x = x0; x < x1; x++)
            {
                float coverage = mask.At(x - ox, y - oy);
                if (coverage <= 0) continue;
                Blend(row + x * 4, uniform ?? paint.At(x + 0.5f, y + 0.5f), coverage * opacity);
            }
        }
    }

    /// <summary>
    /// Draws <paramref name="source"/> scaled into the rectangle (x, y, width, height) with bilinear
    /// filtering (clamped at the source's edges), each pixel multiplied by <paramref name="tint"/> when
    /// one is given. Pixels that the rectangle covers in part are blended by the part covered.
    /// </summary>
    public void DrawPicture(Picture source, float x, float y, float width, float height, float opacity = 1f, Color? tint = null)
    {
        byte[] src = source.Pixels ?? throw new ArgumentException("an encoded picture has no pixels to draw", nameof(source));
        if (width <= 0 || height <= 0) return;
        var (x0, y0, x1, y1) = Clip(new ShapeBounds(x, y, x + width, y + height));
        if (x1 <= x0 || y1 <= y0) return;
        float sx = source.Width / width, sy = source.Height / height;
        Color multiply = tint ?? Color.White;
        ForBands(y0, y1, (x1 - x0) * (y1 - y0), (top, bottom) =>
        {
            for (int py = top; py < bottom; py++) DrawPictureRow(source, src, x, y, width, height, sx, sy, multiply, opacity, x0, x1, py);
        });
        Picture.MarkChanged();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawPictureRow(Picture source, byte[] src, float x, float y, float width, float height, float sx, float sy, Color multiply, float opacity, int x0, int x1, int py)
    {
        int row = py * Width * 4;
        float v = (py + 0.5f - y) * sy - 0.5f;
        float rowCover = Overlap(py, y, y + height);
        for (int px = x0; px < x1; px++)
        {
            float u = (source.Sliced ? source.SourceX(px + 0.5f - x, width, height) : (px + 0.5f - x) * sx) - 0.5f;
            var c = Sample(src, source.Width, source.Height, u, v);
            if (c.A <= 0) continue;
            Blend(row + px * 4, c * multiply, opacity * rowCover * Overlap(px, x, x + width));
        }
    }

    private static float Overlap(int pixel, float from, float to) => Math.Clamp(MathF.Min(pixel + 1, to) - MathF.Max(pixel, from), 0f, 1f);

    private static Color Sample(byte[] src, int w, int h, float u, float v)
    {
        u = Math.Clamp(u, 0, w - 1);
        v = Math.Clamp(v, 0, h - 1);
        int u0 = Math.Min((int)u, w - 1), v0 = Math.Min((int)v, h - 1);
        int u1 = Math.Min(u0 + 1, w - 1), v1 = Math.Min(v0 + 1, h - 1);
        float fu = u - u0, fv = v - v0;
        float r = 0, g = 0, b = 0, a = 0;
        void Tap(int tx, int ty, float weight)
        {
            if (weight <= 0) return;
            int i = (ty * w + tx) * 4;
            float ta = src[i + 3] / 255f * weight;
            r += src[i] / 255f * ta; g += src[i + 1] / 255f * ta; b += src[i + 2] / 255f * ta; a += ta;
        }
        Tap(u0, v0, (1 - fu) * (1 - fv));
        Tap(u1, v0, fu * (1 - fv));
        Tap(u0, v1, (1 - fu) * fv);
        Tap(u1, v1, fu * fv);
        return a <= 0 ? Color.Clear : new Color(r / a, g / a, b / a, a);
    }

    private const float Inverse255 = 1f / 255f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int i, Color c, float coverage)
    {
        float sa = c.A * coverage;
        if (sa <= 0) return;
        if (sa >= 1)
        {
            pixels[i] = ToByte(c.R); pixels[i + 1] = ToByte(c.G); pixels[i + 2] = ToByte(c.B); pixels[i + 3] = 255;
            return;
        }
        float keep = pixels[i + 3] * Inverse255 * (1 - sa);
        float oa = sa + keep;
        float toOut = 1f / oa, fromDest = keep * Inverse255;
        pixels[i] = ToByte((c.R * sa + pixels[i] * fromDest) * toOut);
        pixels[i + 1] = ToByte((c.G * sa + pixels[i + 1] * fromDest) * toOut);
        pixels[i + 2] = ToByte((c.B * sa + pixels[i + 2] * fromDest) * toOut);
        pixels[i + 3] = ToByte(oa);
    }

    internal static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private (int X0, int Y0, int X1, int Y1) Clip(ShapeBounds b) =>
        (Math.Max((int)MathF.Floor(b.Left), 0), Math.Max((int)MathF.Floor(b.Top), 0),
         Math.Min((int)MathF.Ceiling(b.Right), Width), Math.Min((int)MathF.Ceiling(b.Bottom), Height));

    /// <summary>Side of the square tiles that fills classify before touching their pixels; also the height of a band of rows.</summary>
    internal const int Tile = 8;

    /// <summary>Runs bands of <see cref="Tile"/> rows from y0 to y1, in parallel when the area is large.</summary>
    internal static void ForBands(int y0, int y1, int area, Action<int, int> band)
    {
        int count = (y1 - y0 + Tile - 1) / Tile;
        if (area < ParallelArea) { for (int i = 0; i < count; i++) band(y0 + i * Tile, Math.Min(y0 + (i + 1) * Tile, y1)); }
        else Parallel.For(0, count, i => band(y0 + i * Tile, Math.Min(y0 + (i + 1) * Tile, y1)));
    }
}
