namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Mipmaps made on the CPU, each level the 2 x 2 average of the one above, down to 1 x 1, laid one
/// after another as Raylib uploads them. They can be made on any thread, and the software renderer
/// is spared the GPU's mipmap pass at start.
/// </summary>
public static class MipChain
{
    /// <summary>The levels below <paramref name="level0"/> (premultiplied pixels of <paramref name="channels"/> bytes), all in one array.</summary>
    public static byte[] Build(byte[] level0, int width, int height, int channels, out int levels)
    {
        long total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * channels;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var chain = new byte[total];
        level0.AsSpan(0, width * height * channels).CopyTo(chain);
        int from = 0, pw = width, ph = height;
        int to = width * height * channels;
        while (pw > 1 || ph > 1)
        {
            int w = Math.Max(1, pw / 2), h = Math.Max(1, ph / 2);
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, ph - 1), y1 = Math.Min(2 * y + 1, ph - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, pw - 1), x1 = Math.Min(2 * x + 1, pw - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = chain[from + (y0 * pw + x0) * channels + c] + chain[from + (y0 * pw + x1) * channels + c]
                                + chain[from + (y1 * pw + x0) * channels + c] + chain[from + (y1 * pw + x1) * channels + c];
                        chain[to + (y * w + x) * channels + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            from = to;
            to += w * h * channels;
            pw = w;
            ph = h;
        }
        return chain;
    }
}
