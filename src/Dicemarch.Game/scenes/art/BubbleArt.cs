/*
 * Draws speech bubbles in code and keeps them for reuse. Bubble asks a Cache held through
 * DeviceLocal for one tail side and position, and the cache calls Draw just when it has no picture
 * for that pair. Callers served by the same cache share one Picture, so drawing on a returned
 * picture would change it for them all.
 */
using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>The seats' speech bubbles: a cream rounded box with a tail toward the avatar.</summary>
public static class BubbleArt
{
    public const int Width = 220;
    public const int Height = 78;
    public const int Tail = 16;
    public const int Margin = 10;

    /// <summary>A bubble whose tail points down (<paramref name="tailDown"/>) or up, at <paramref name="tailAt"/> (0..1) of its width.</summary>
    public static Picture Bubble(bool tailDown, float tailAt) =>
        DeviceLocal<Cache>.Get(() => new Cache()).Get((tailDown, tailAt));

    private sealed class Cache
    {
        /// <summary>
        /// The float is matched exactly, so 0.25f and 0.2501f get a picture each, and entries are
        /// not removed: a steadily changing tail position would keep adding pictures.
        /// </summary>
        private readonly Dictionary<(bool, float), Picture> made = [];

        public Picture Get((bool Down, float At) key)
        {
            if (!made.TryGetValue(key, out var picture)) made[key] = picture = Draw(key.Down, key.At);
            return picture;
        }
    }

    private static Picture Draw(bool tailDown, float tailAt)
    {
        const int s = UiArt.Scale;
        int w = (Width + 2 * Margin) * s, h = (Height + Tail + 2 * Margin) * s;
        var picture = new Picture(w, h, "ui.bubble");
        var canvas = new PictureCanvas(picture);
        float left = Margin * s, top = (Margin + (tailDown ? 0 : Tail)) * s;
        float bw = Width * s, bh = Height * s;
        var box = new RoundedRectShape(left, top, bw, bh, 22 * s);
        float tx = left + bw * tailAt;
        // The base runs 2 pixels into the box so that the union leaves no seam.
        float baseY = tailDown ? top + bh - 2 : top + 2;
        float tipY = tailDown ? top + bh + Tail * s : top - Tail * s;
        // The tip leans toward the nearer side; exactly 0.5 leans right.
        var tail = Shapes.Triangle(new(tx - 12 * s, baseY), new(tx + 12 * s, baseY), new(tx + (tailAt < 0.5f ? -4 : 4) * s, tipY));
        var body = box.Union(tail);
        canvas.Shadow(body, Color.Black.WithAlpha(0.4f), 0, 3 * s, 6 * s);
        canvas.Fill(body.Offset(2 * s), Color.FromHex("#B9AE94"));
        canvas.Fill(body, Paint.Vertical(Color.FromHex("#FFFDF6"), top, ArtPalette.Cream.Darker(0.04f), top + bh));
        return picture;
    }
}
