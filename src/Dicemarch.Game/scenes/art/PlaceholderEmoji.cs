/*
 * Draws 72 emoji faces in code, twelve for each of six packs. All asks DeviceLocal for a
 * PictureSet, and building that set runs Draw for every index from 0 to 71. Draw derives
 * everything from the index: the quotient by PerPack chooses the colour, and the remainder chooses
 * eyes, mouth and cheeks. A picture's place in the list is thus its identity, and callers find
 * pack p, picture n at p * PerPack + n.
 */
using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>
/// Simple round faces standing in for the emoji packs until their own pictures exist: one colour per
/// pack, a different expression per picture. Drawn once per device on first use.
/// </summary>
public static class PlaceholderEmoji
{
    /// <summary>
    /// The face scales with this, but line widths, shadow and edge are fixed pixel values and would
    /// need adjusting with it.
    /// </summary>
    public const int Size = 96;
    /// <summary>
    /// Changing this shifts the pack and the expression of existing indexes, as Draw divides by it.
    /// </summary>
    public const int PerPack = 12;
    public const int Packs = 6;

    /// <summary>
    /// Indexed by pack number; with fewer entries than Packs, the modulo in Draw would reuse
    /// colours from the start.
    /// </summary>
    private static readonly Color[] PackColours =
    [
        Color.FromHex("#FFCC33"), Color.FromHex("#FF8A65"), Color.FromHex("#81D4FA"),
        Color.FromHex("#A5D66F"), Color.FromHex("#CE93D8"), Color.FromHex("#FFAB91"),
    ];

    /// <summary>Every picture, pack after pack.</summary>
    public static IReadOnlyList<Picture> All => DeviceLocal<PictureSet>.Get(() => new PictureSet()).Pictures;

    private sealed class PictureSet
    {
        /// <summary>
        /// The field initializer draws the whole set at once, so the first use pays for all the
        /// faces.
        /// </summary>
        public readonly Picture[] Pictures = [.. Enumerable.Range(0, PerPack * Packs).Select(Draw)];
    }

    private static Picture Draw(int index)
    {
        var picture = new Picture(Size, Size, $"emoji.placeholder.{index}");
        var canvas = new PictureCanvas(picture);
        // Index 21 gives 21 / 12 = 1, the second colour, and mood 21 % 12 = 9: closed eyes, a
        // frown and blushing cheeks.
        var colour = PackColours[index / PerPack % PackColours.Length];
        const float c = Size / 2f, r = Size * 0.42f;
        var face = new CircleShape(c, c, r);
        canvas.Shadow(face, Color.Black.WithAlpha(0.3f), 0, 3, 5);
        canvas.Fill(face.Offset(2.5f), colour.Darker(0.35f));
        canvas.Fill(face, Paint.Radial(c - r * 0.35f, c - r * 0.4f, r * 1.6f, colour.Lighter(0.45f), colour.Darker(0.1f)));
        var ink = AvatarPainter.Ink;
        int mood = index % PerPack;
        float eyeY = c - r * 0.2f, eyeX = r * 0.36f, eye = r * 0.12f;
        if (mood is 3 or 9)
        {
            // Closed, laughing eyes.
            canvas.Fill(new ArcShape(c - eyeX, eyeY + eye, eye * 1.3f, 3.5f, MathF.PI, MathF.PI), ink);
            canvas.Fill(new ArcShape(c + eyeX, eyeY + eye, eye * 1.3f, 3.5f, MathF.PI, MathF.PI), ink);
        }
        else
        {
            canvas.Fill(new EllipseShape(c - eyeX, eyeY, eye, eye * 1.3f), ink);
            canvas.Fill(new EllipseShape(c + eyeX, eyeY, eye, eye * 1.3f), ink);
        }
        float mouthY = c + r * 0.3f;
        // The four mouths are a smile (lower arc), a frown (upper arc), a small oval, and an open
        // mouth made by keeping only the ellipse's lower half.
        switch (mood % 4)
        {
            case 0: canvas.Fill(new ArcShape(c, mouthY - r * 0.2f, r * 0.42f, 4.5f, 0.25f, MathF.PI - 0.5f), ink); break;
            case 1: canvas.Fill(new ArcShape(c, mouthY + r * 0.3f, r * 0.36f, 4.5f, MathF.PI + 0.45f, MathF.PI - 0.9f), ink); break;
            case 2: canvas.Fill(new EllipseShape(c, mouthY, r * 0.16f, r * 0.2f), ink); break;
            default:
                canvas.Fill(new EllipseShape(c, mouthY, r * 0.38f, r * 0.24f).Intersect(new RoundedRectShape(c - r, mouthY, 2 * r, r, 0)), ink);
                break;
        }
        if (mood >= 6) canvas.Fill(new EllipseShape(c - r * 0.55f, c + r * 0.12f, r * 0.16f, r * 0.1f), AvatarPainter.Blush);
        if (mood >= 6) canvas.Fill(new EllipseShape(c + r * 0.55f, c + r * 0.12f, r * 0.16f, r * 0.1f), AvatarPainter.Blush);
        return picture;
    }
}
