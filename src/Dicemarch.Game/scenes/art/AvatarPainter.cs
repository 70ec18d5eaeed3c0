using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>Draws the features of a round portrait, clipped to the portrait's disc.</summary>
public sealed class AvatarPainter(PictureCanvas canvas, Shape clip)
{
    public static readonly Color Ink = Color.FromHex("#2A2233");
    public static readonly Color Blush = Color.FromHex("#FF7A8A").WithAlpha(0.45f);

    public void Fill(Shape shape, Paint paint, float opacity = 1) => canvas.Fill(shape.Intersect(clip), paint, opacity);

    public void Stroke(Shape shape, float width, Paint paint) => canvas.Fill(shape.Outline(width).Intersect(clip), paint);

    /// <summary>A shape with a soft shadow under it and a darker outline, filled with a top-lit shade of <paramref name="colour"/>.</summary>
    public void Part(Shape shape, Color colour, float outline = 3)
    {
        var b = shape.Bounds;
        canvas.Shadow(shape.Intersect(clip), Color.Black.WithAlpha(0.22f), 0, 3, 6);
        Fill(shape.Offset(outline), colour.Darker(0.35f));
        Fill(shape, Paint.Vertical(colour.Lighter(0.12f), b.Top, colour.Darker(0.06f), b.Bottom));
    }

    /// <summary>A friendly eye: a dark round with a white glint at the top left.</summary>
    public void Eye(float x, float y, float r)
    {
        Fill(new EllipseShape(x, y, r, r * 1.15f), Ink);
        Fill(new CircleShape(x - r * 0.32f, y - r * 0.38f, r * 0.36f), Color.White);
        Fill(new CircleShape(x + r * 0.35f, y + r * 0.35f, r * 0.15f), Color.White.WithAlpha(0.8f));
    }

    /// <summary>A large eye with a white and an iris, for birds and frogs.</summary>
    public void BigEye(float x, float y, float r, Color iris)
    {
        Fill(new CircleShape(x, y, r + 2.5f), Ink.WithAlpha(0.6f));
        Fill(new CircleShape(x, y, r), Color.White);
        Fill(new CircleShape(x + r * 0.12f, y + r * 0.08f, r * 0.62f), iris);
        Fill(new CircleShape(x + r * 0.12f, y + r * 0.08f, r * 0.36f), Ink);
        Fill(new CircleShape(x - r * 0.12f, y - r * 0.18f, r * 0.2f), Color.White);
    }

    public void Cheeks(float cx, float y, float apart, float r)
    {
        Fill(new EllipseShape(cx - apart, y, r, r * 0.65f), Blush);
        Fill(new EllipseShape(cx + apart, y, r, r * 0.65f), Blush);
    }

    /// <summary>A small smile: two arcs meeting under the nose.</summary>
    public void Smile(float cx, float y, float r, float width = 3.5f)
    {
        Fill(new ArcShape(cx - r, y, r, width, 0.15f, MathF.PI * 0.75f), Ink);
        Fill(new ArcShape(cx + r, y, r, width, MathF.PI * 0.1f, MathF.PI * 0.75f), Ink);
    }
}
