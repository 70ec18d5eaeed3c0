using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Pictures of the splash screen, drawn in code: the background, the seat pawns and the spinner ring.</summary>
public static class SplashArt
{
    public static readonly Color Top = Color.FromHex("#262B63");
    public static readonly Color Bottom = Color.FromHex("#12153A");
    private static readonly Color Glow = Color.FromHex("#4A51A8");

    /// <summary>Red, blue, yellow and green, in board order.</summary>
    public static readonly Color[] SeatColors =
    [
        Color.FromHex("#E5484D"), Color.FromHex("#3E7BFA"), Color.FromHex("#F5C531"), Color.FromHex("#30B566"),
    ];

    /// <summary>
    /// The indigo gradient with a soft glow behind the title, a faint grid of pips and a vignette.
    /// A little noise keeps the gradient from banding.
    /// </summary>
    public static Picture Background(int width, int height) =>
        art.ArtDiskCache.Kept($"splash-background:{width}x{height}", () => DrawBackground(width, height));

    private static Picture DrawBackground(int width, int height)
    {
        var picture = new Picture(width, height, "splash-background");
        byte[] px = picture.Pixels!;
        float cx = width / 2f, glowY = height * 0.3f;
        uint seed = 0x9E3779B9;
        for (int y = 0; y < height; y++)
        {
            var row = Color.Lerp(Top, Bottom, y / (float)(height - 1));
            for (int x = 0; x < width; x++)
            {
                float gx = (x - cx) / (width * 0.42f), gy = (y - glowY) / (height * 0.45f);
                float glow = MathF.Max(0, 1 - (gx * gx + gy * gy));
                var c = Color.Lerp(row, Glow, glow * glow * 0.35f);
                float pip = Pip(x, y, 48f, 2.6f);
                c = Color.Lerp(c, Color.White, pip * 0.035f);
                float vx = (x - cx) / cx, vy = (y - height / 2f) / (height / 2f);
                float v = Smooth(0.55f, 1.45f, MathF.Sqrt(vx * vx + vy * vy));
                c = c.Darker(v * 0.45f);
                seed = seed * 1664525 + 1013904223;
                float noise = ((seed >> 24) / 255f - 0.5f) / 255f;
                Set(px, (y * width + x) * 4, new Color(c.R + noise, c.G + noise, c.B + noise));
            }
        }
        return picture;
    }

    /// <summary>A pawn seen from above: a disc in the seat colour with a darker rim, a raised centre, a highlight and a shadow.</summary>
    public static Picture Pawn(Color seat, int size) =>
        art.ArtDiskCache.Kept($"splash-pawn:{seat}:{size}", () => DrawPawn(seat, size));

    private static Picture DrawPawn(Color seat, int size)
    {
        var picture = new Picture(size, size, "splash-pawn");
        byte[] px = picture.Pixels!;
        float r = size * 0.40f, c = size / 2f;
        var rim = seat.Darker(0.3f);
        var light = seat.Lighter(0.35f);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float fx = x + 0.5f, fy = y + 0.5f;
            var pixel = Color.Clear;
            float shadow = Disc(fx, fy, c, c + size * 0.06f, r * 1.02f, size * 0.05f);
            pixel = Over(pixel, Color.Black, shadow * 0.35f);
            float d = Dist(fx, fy, c, c);
            var body = Color.Lerp(light, seat, Math.Clamp((fy - (c - r)) / (2 * r), 0, 1));
            pixel = Over(pixel, rim, Disc(fx, fy, c, c, r, 1f));
            pixel = Over(pixel, body, Disc(fx, fy, c, c, r - size * 0.035f, 1f));
            float inner = r * 0.52f;
            pixel = Over(pixel, rim.WithAlpha(0.55f), Ring(d, inner, size * 0.022f));
            pixel = Over(pixel, Color.Lerp(seat, light, 0.5f), Disc(fx, fy, c, c, inner - size * 0.02f, 1f) * 0.6f);
            pixel = Over(pixel, Color.White, Disc(fx, fy, c - r * 0.38f, c - r * 0.4f, r * 0.24f, r * 0.22f) * 0.6f);
            Set(px, (y * size + x) * 4, pixel);
        }
        return picture;
    }

    /// <summary>A ring whose arc fades from a bright head into a tail; turned, it reads as a spinner.</summary>
    public static Picture Ring(int size) => art.ArtDiskCache.Kept($"splash-ring:{size}", () => DrawRing(size));

    private static Picture DrawRing(int size)
    {
        var picture = new Picture(size, size, "splash-ring");
        byte[] px = picture.Pixels!;
        float c = size / 2f, radius = size * 0.40f, half = size * 0.055f;
        var color = Color.FromHex("#E6E8FF");
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float fx = x + 0.5f - c, fy = y + 0.5f - c;
            // Clockwise from twelve o'clock, so the head leads when the picture turns clockwise.
            float angle = MathF.Atan2(fx, -fy);
            if (angle < 0) angle += MathF.Tau;
            float along = angle / MathF.Tau;
            float tail = along < 0.2f ? 0 : (along - 0.2f) / 0.8f;
            float band = Math.Clamp(half - MathF.Abs(MathF.Sqrt(fx * fx + fy * fy) - radius) + 0.5f, 0, 1);
            float alpha = band * tail * tail;
            float head = Disc(x + 0.5f, y + 0.5f, c, c - radius, half, 1f);
            Set(px, (y * size + x) * 4, color.WithAlpha(MathF.Max(alpha, head)));
        }
        return picture;
    }

    private static float Pip(int x, int y, float spacing, float radius)
    {
        int row = (int)(y / spacing);
        float ox = (row % 2) * spacing / 2;
        float dx = ((x + ox) % spacing) - spacing / 2, dy = (y % spacing) - spacing / 2;
        return Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
    }

    /// <summary>Coverage of a disc, with an edge <paramref name="soft"/> pixels wide.</summary>
    private static float Disc(float x, float y, float cx, float cy, float radius, float soft) =>
        Math.Clamp((radius - Dist(x, y, cx, cy)) / soft + 0.5f, 0, 1);

    private static float Ring(float d, float radius, float half) => Math.Clamp(half - MathF.Abs(d - radius) + 0.5f, 0, 1);

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Paints <paramref name="src"/> at <paramref name="coverage"/> over <paramref name="dst"/> (straight alpha).</summary>
    private static Color Over(Color dst, Color src, float coverage)
    {
        float a = src.A * coverage;
        if (a <= 0) return dst;
        float outA = a + dst.A * (1 - a);
        return new Color(
            (src.R * a + dst.R * dst.A * (1 - a)) / outA,
            (src.G * a + dst.G * dst.A * (1 - a)) / outA,
            (src.B * a + dst.B * dst.A * (1 - a)) / outA,
            outA);
    }

    private static void Set(byte[] px, int i, Color c)
    {
        px[i] = ToByte(c.R);
        px[i + 1] = ToByte(c.G);
        px[i + 2] = ToByte(c.B);
        px[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
