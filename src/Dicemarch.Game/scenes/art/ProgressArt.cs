using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>Things that show time passing: the spinner frame and the turn timer ring.</summary>
public static class ProgressArt
{
    /// <summary>Side of the timer ring picture; the ring's middle line has radius <see cref="TimerRadius"/>.</summary>
    public const int TimerSize = 216;
    public const float TimerRadius = 100;
    public const float TimerWidth = 12;

    /// <summary>One frame of the waiting spinner: a circle of dots fading behind the leading one; the host turns it.</summary>
    public static Picture Spinner()
    {
        const int size = 128, dots = 12;
        var picture = new Picture(size, size, "ui.spinner");
        var canvas = new PictureCanvas(picture);
        float c = size / 2f;
        for (int i = 0; i < dots; i++)
        {
            float angle = -MathF.PI / 2 + i * MathF.Tau / dots;
            float t = (i + 1) / (float)dots;
            float x = c + 46 * MathF.Cos(angle), y = c + 46 * MathF.Sin(angle);
            canvas.Fill(new CircleShape(x, y, 5 + 5 * t), Color.White.WithAlpha(0.15f + 0.85f * t * t));
        }
        return picture;
    }

    /// <summary>The timer ring, white so the host can tint it and fill it radially from the top.</summary>
    public static Picture TimerRing() => Ring("ui.timer", Color.White, glow: true);

    /// <summary>The faint track under the timer ring.</summary>
    public static Picture TimerTrack() => Ring("ui.timer.track", Color.Black.WithAlpha(0.35f), glow: false);

    private static Picture Ring(string name, Color colour, bool glow)
    {
        var picture = new Picture(TimerSize, TimerSize, name);
        var canvas = new PictureCanvas(picture);
        float c = TimerSize / 2f;
        var ring = new CircleShape(c, c, TimerRadius).Outline(TimerWidth);
        if (glow) canvas.Shadow(ring, colour.WithAlpha(0.45f), 0, 0, 6);
        canvas.Fill(ring, colour);
        return picture;
    }
}
