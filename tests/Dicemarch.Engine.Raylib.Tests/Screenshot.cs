namespace Dicemarch.Engine.Raylib.Tests;

/// <summary>A PNG read back through Raylib's decoder, for checking what was drawn.</summary>
public sealed class Screenshot
{
    private readonly byte[] rgb;

    private Screenshot(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib_cs.Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a picture");
        try
        {
            var rgb = new byte[image.Width * image.Height * 3];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                int i = (y * image.Width + x) * 3;
                rgb[i] = c.R;
                rgb[i + 1] = c.G;
                rgb[i + 2] = c.B;
            }
            return new Screenshot(image.Width, image.Height, rgb);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>
    /// The pixel at a point of the 1280 x 720 canvas in a shot of the game's window, which opens at
    /// a 16:9 size that fits the display rather than at the canvas size.
    /// </summary>
    public (byte R, byte G, byte B) AtCanvas(int x, int y) => At(x * Width / 1280, y * Height / 720);

    /// <summary>Pixels where any channel differs from <paramref name="other"/>'s by more than <paramref name="tolerance"/>.</summary>
    public int PixelsDifferentFrom(Screenshot other, int tolerance)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        int count = 0;
        for (int i = 0; i < rgb.Length; i += 3)
            if (Math.Abs(rgb[i] - other.rgb[i]) > tolerance || Math.Abs(rgb[i + 1] - other.rgb[i + 1]) > tolerance || Math.Abs(rgb[i + 2] - other.rgb[i + 2]) > tolerance)
                count++;
        return count;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < rgb.Length; i += 3) seen.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return seen.Count;
    }

    /// <summary>Pixels in the rectangle whose every channel is at least <paramref name="min"/>.</summary>
    public int LightPixels(int x0, int y0, int x1, int y1, byte min = 230)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var (r, g, b) = At(x, y);
            if (r >= min && g >= min && b >= min) count++;
        }
        return count;
    }
}
