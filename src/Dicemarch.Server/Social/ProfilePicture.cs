using System.Security.Cryptography;
using System.Text;

namespace Dicemarch.Server.Social;

/// <summary>
/// A social account's picture: the network's default portrait, a white head-and-shoulders
/// silhouette on a disc whose colour comes from the user id, lit from the top. Edges are
/// anti-aliased from the exact distance to each circle.
/// </summary>
public static class ProfilePicture
{
    private static readonly (byte R, byte G, byte B)[] Hues =
    [
        (0x3B, 0x82, 0xF6), (0x10, 0xB9, 0x81), (0xF5, 0x9E, 0x0B), (0xEF, 0x44, 0x44),
        (0x8B, 0x5C, 0xF6), (0xEC, 0x48, 0x99), (0x14, 0xB8, 0xA6), (0xF9, 0x73, 0x16),
    ];

    public static byte[] Png(string userId, int size) => PngWriter.Encode(Draw(userId, size), size, size);

    public static byte[] Draw(string userId, int size)
    {
        var (r, g, b) = HueOf(userId);
        var rgba = new byte[size * size * 4];
        float c = size / 2f, radius = size / 2f - 0.5f;
        float headX = c, headY = size * 0.40f, headR = size * 0.17f;
        float bodyY = size * 0.98f, bodyR = size * 0.34f;
        for (int y = 0; y < size; y++)
        {
            float py = y + 0.5f;
            // Lighter at the top, darker at the bottom.
            float shade = 1.18f - 0.36f * py / size;
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f;
                float disc = Coverage(px, py, c, c, radius);
                if (disc <= 0) continue;
                float figure = MathF.Max(Coverage(px, py, headX, headY, headR), Coverage(px, py, c, bodyY, bodyR));
                float white = 0.92f * figure;
                int i = (y * size + x) * 4;
                rgba[i] = Mix(r * shade, white);
                rgba[i + 1] = Mix(g * shade, white);
                rgba[i + 2] = Mix(b * shade, white);
                rgba[i + 3] = (byte)MathF.Round(255 * disc);
            }
        }
        return rgba;
    }

    private static float Coverage(float x, float y, float cx, float cy, float r)
    {
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Math.Clamp(r - d + 0.5f, 0, 1);
    }

    private static byte Mix(float channel, float white) => (byte)Math.Clamp(MathF.Round(channel * (1 - white) + 255 * white), 0, 255);

    private static (byte, byte, byte) HueOf(string userId) =>
        Hues[SHA256.HashData(Encoding.UTF8.GetBytes(userId))[0] % Hues.Length];
}
