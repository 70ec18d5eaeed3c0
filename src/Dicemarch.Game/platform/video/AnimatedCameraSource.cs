using Dicemarch.Engine;

namespace Dicemarch.Game.platform.video;

/// <summary>
/// The desktop's camera: the player's avatar bobbing on a slowly shifting colour field with a
/// few drifting bubbles, and the player's name waving beneath it. A real camera can take its place.
/// </summary>
public sealed class AnimatedCameraSource(Picture? avatar, string name, Color tint) : ICameraSource
{
    /// <summary>
    /// Cut to 12 characters before normalising; both the caption and the fallback initial read this
    /// text.
    /// </summary>
    private readonly string caption = PixelFont.Normalise(name.Length > 12 ? name[..12] : name);

    /// <summary>
    /// Expects rgba to hold at least width * height * 4 bytes, rows from the top.
    /// </summary>
    public void Capture(double seconds, byte[] rgba, int width, int height)
    {
        float t = (float)seconds;
        Background(rgba, width, height, t);
        for (int i = 0; i < 3; i++)
        {
            // Each bubble has its own speed and starting offset, so they drift apart: 0.35 radians
            // a second for the first, 0.59 for the third.
            float phase = t * (0.35f + 0.12f * i) + i * 2.1f;
            Disc(rgba, width, height, width * (0.5f + 0.42f * MathF.Sin(phase)), height * (0.5f + 0.38f * MathF.Cos(phase * 1.3f)),
                height * (0.16f + 0.05f * i), new Color(1, 1, 1, 0.10f));
        }
        // Sizes scale with the picture: at 160 by 120 the radius is 34.8 and the centre sways 11.2
        // pixels sideways and 6 up or down.
        float r = height * 0.29f;
        float cx = width / 2f + width * 0.07f * MathF.Sin(t * 1.3f), cy = height * 0.42f + height * 0.05f * MathF.Sin(t * 2.2f);
        Disc(rgba, width, height, cx, cy + 2, r + 3, new Color(0, 0, 0, 0.25f));
        Disc(rgba, width, height, cx, cy, r + 2.5f, Color.White);
        if (avatar?.Pixels is not null) Portrait(rgba, width, height, cx, cy, r, t);
        else Initial(rgba, width, height, cx, cy, r);
        Caption(rgba, width, height, t);
    }

    private void Background(byte[] rgba, int width, int height, float t)
    {
        // Runs from 0 to 1; as it rises the top is lightened more and the bottom darkened less, so
        // the whole field brightens together.
        float shift = 0.5f + 0.5f * MathF.Sin(t * 0.6f);
        var top = tint.Lighter(0.15f + 0.2f * shift);
        var bottom = tint.Darker(0.35f - 0.15f * shift);
        for (int y = 0; y < height; y++)
        {
            float k = y / (float)(height - 1);
            byte rr = ToByte(top.R + (bottom.R - top.R) * k), gg = ToByte(top.G + (bottom.G - top.G) * k), bb = ToByte(top.B + (bottom.B - top.B) * k);
            for (int x = 0, i = y * width * 4; x < width; x++, i += 4)
            {
                rgba[i] = rr;
                rgba[i + 1] = gg;
                rgba[i + 2] = bb;
                rgba[i + 3] = 255;
            }
        }
    }

    // The avatar turns a little, as a head would, sampled from its pixels inside the disc.
    private void Portrait(byte[] rgba, int width, int height, float cx, float cy, float r, float t)
    {
        var src = avatar!.Pixels!;
        int sw = avatar.Width, sh = avatar.Height;
        float angle = 0.12f * MathF.Sin(t * 1.7f), cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        for (int y = Math.Max(0, (int)(cy - r)); y < Math.Min(height, (int)(cy + r) + 1); y++)
        {
            for (int x = Math.Max(0, (int)(cx - r)); x < Math.Min(width, (int)(cx + r) + 1); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // Coverage gives a soft edge one pixel wide: with r 34.8, a pixel centre 35 away
                // gets 0.3.
                float cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
                if (cover <= 0) continue;
                // Maps backwards from screen to avatar: the offset is rotated, then the disc's
                // diameter is scaled to 0..1, which stretches an avatar that is not square.
                float u = (dx * cos - dy * sin) / (2 * r) + 0.5f, v = (dx * sin + dy * cos) / (2 * r) + 0.5f;
                // Soft edge pixels lie up to half a pixel outside the disc, so u and v can leave
                // 0..1; the clamp keeps the index inside the source.
                int sx = Math.Clamp((int)(u * sw), 0, sw - 1), sy = Math.Clamp((int)(v * sh), 0, sh - 1);
                int s = (sy * sw + sx) * 4;
                // Transparent parts of the avatar let the white disc beneath show through.
                float a = cover * src[s + 3] / 255f;
                Blend(rgba, (y * width + x) * 4, src[s] / 255f, src[s + 1] / 255f, src[s + 2] / 255f, a);
            }
        }
    }

    private void Initial(byte[] rgba, int width, int height, float cx, float cy, float r)
    {
        Disc(rgba, width, height, cx, cy, r, tint.Darker(0.2f));
        char first = caption.Length > 0 ? caption[0] : '?';
        int scale = Math.Max(1, (int)(r / 5));
        Glyph(rgba, width, height, first, (int)(cx - PixelFont.Columns * scale / 2f), (int)(cy - PixelFont.Rows * scale / 2f), scale, Color.White);
    }

    private void Caption(byte[] rgba, int width, int height, float t)
    {
        if (caption.Length == 0) return;
        int scale = width >= 160 ? 2 : 1, advance = (PixelFont.Columns + 1) * scale;
        // The last letter has no gap after it, so one scale is added back to centre the text.
        int x0 = (width - caption.Length * advance + scale) / 2, baseline = (int)(height * 0.80f);
        for (int i = 0; i < caption.Length; i++)
        {
            // Each letter rides its own point of one wave.
            int y = baseline + (int)MathF.Round(2.5f * MathF.Sin(t * 4f - i * 0.6f));
            Glyph(rgba, width, height, caption[i], x0 + i * advance + scale / 2, y + scale, scale, new Color(0, 0, 0, 0.4f));
            Glyph(rgba, width, height, caption[i], x0 + i * advance, y, scale, Color.White);
        }
    }

    /// <summary>
    /// Draws each lit dot as a scale by scale block, clipped pixel by pixel, so a glyph may hang
    /// over the picture's edge.
    /// </summary>
    private static void Glyph(byte[] rgba, int width, int height, char glyph, int left, int top, int scale, Color colour)
    {
        for (int gy = 0; gy < PixelFont.Rows; gy++)
            for (int gx = 0; gx < PixelFont.Columns; gx++)
            {
                if (!PixelFont.Dot(glyph, gx, gy)) continue;
                for (int py = top + gy * scale; py < top + (gy + 1) * scale; py++)
                    for (int px = left + gx * scale; px < left + (gx + 1) * scale; px++)
                        if (px >= 0 && py >= 0 && px < width && py < height) Blend(rgba, (py * width + px) * 4, colour.R, colour.G, colour.B, colour.A);
            }
    }

    private static void Disc(byte[] rgba, int width, int height, float cx, float cy, float r, Color colour)
    {
        for (int y = Math.Max(0, (int)(cy - r - 1)); y < Math.Min(height, (int)(cy + r) + 2); y++)
            for (int x = Math.Max(0, (int)(cx - r - 1)); x < Math.Min(width, (int)(cx + r) + 2); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
                if (cover > 0) Blend(rgba, (y * width + x) * 4, colour.R, colour.G, colour.B, colour.A * cover);
            }
    }

    private static void Blend(byte[] rgba, int i, float r, float g, float b, float a)
    {
        // Black at alpha 0.25 over 200 gives 150.
        rgba[i] = ToByte(rgba[i] / 255f * (1 - a) + r * a);
        rgba[i + 1] = ToByte(rgba[i + 1] / 255f * (1 - a) + g * a);
        rgba[i + 2] = ToByte(rgba[i + 2] / 255f * (1 - a) + b * a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
