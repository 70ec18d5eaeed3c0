/*
 * Draws the switch knob and the switch badges as a new picture on each call; nothing is kept here.
 * Both methods paint from back to front on a PictureCanvas, so the order of the calls decides what
 * covers what. Badge gets its glyph from Shape as one joined outline, which serves for both the
 * glyph's shadow and its white fill.
 */
using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>The settings window's pictures: the switch knob and a badge for each switch.</summary>
public static class SettingsArt
{
    public const int BadgeSize = 112;

    /// <summary>What the badges show, in the window's order.</summary>
    public enum Glyph { Sound, Vibration, Notifications, Friends, Invitations, Marks, Size }

    /// <summary>The round white knob of a switch with its shadow, 96 pixels.</summary>
    public static Picture Knob()
    {
        var picture = new Picture(96, 96, "settings.knob");
        var canvas = new PictureCanvas(picture);
        canvas.Shadow(new CircleShape(48, 50, 34), Color.Black.WithAlpha(0.45f), 0, 3, 8);
        // The gradient runs from 14 to 82, the disc's top and bottom (48 − 34 and 48 + 34), so
        // these numbers must follow the radius.
        canvas.Fill(new CircleShape(48, 48, 34), Paint.Vertical(Color.White, 14, Color.FromHex("#DADCF0"), 82));
        canvas.Stroke(new CircleShape(48, 48, 33), 1.5f, Color.Black.WithAlpha(0.12f));
        return picture;
    }

    /// <summary>A rounded badge in <paramref name="colour"/> with the white glyph of a switch.</summary>
    public static Picture Badge(Glyph glyph, Color colour)
    {
        // The name comes from the enum member: Glyph.Sound gives "settings.badge.sound", and
        // renaming a member renames its picture.
        var picture = new Picture(BadgeSize, BadgeSize, $"settings.badge.{glyph.ToString().ToLowerInvariant()}");
        var canvas = new PictureCanvas(picture);
        float c = BadgeSize / 2f;
        var badge = new RoundedRectShape(8, 8, 96, 96, 26);
        canvas.Shadow(badge, Color.Black.WithAlpha(0.4f), 0, 3, 8);
        // The body grown by 2 pixels goes down first, so a dark edge stays visible around the
        // brighter fill that follows.
        canvas.Fill(badge.Offset(2), colour.Darker(0.35f));
        canvas.Fill(badge, Paint.Vertical(colour.Lighter(0.3f), 8, colour.Darker(0.1f), 104));
        // Glyph.Invitations has no arm of its own in Shape and gets the default arm's envelope, as
        // would a member newly added to the enum.
        var shape = Shape(glyph, c);
        canvas.Shadow(shape, colour.Darker(0.6f).WithAlpha(0.6f), 0, 2, 4);
        canvas.Fill(shape, Color.White);
        return picture;
    }

    /// <summary>
    /// Builds the outline in offsets from the centre c, with y growing downwards, so a pie that
    /// starts at π and sweeps π is an upper half. Subtract leaves holes through which the badge
    /// shows: in Size, 24 x 40 cut from 34 x 50 leaves a frame 5 pixels wide.
    /// </summary>
    private static Shape Shape(Glyph glyph, float c) => glyph switch
    {
        Glyph.Sound => new RoundedRectShape(c - 30, c - 11, 16, 22, 3)
            .Union(new PolygonShape([new(c - 18, c - 11), new(c + 2, c - 27), new(c + 2, c + 27), new(c - 18, c + 11)]).Offset(1.5f))
            .Union(new ArcShape(c + 6, c, 14, 5, -MathF.PI * 0.3f, MathF.PI * 0.6f))
            .Union(new ArcShape(c + 6, c, 26, 5, -MathF.PI * 0.3f, MathF.PI * 0.6f)),
        Glyph.Vibration => new RoundedRectShape(c - 13, c - 26, 26, 52, 6).Subtract(new RoundedRectShape(c - 8, c - 19, 16, 34, 2))
            .Union(new PolylineShape([new(c - 22, c - 14), new(c - 28, c - 7), new(c - 22, c), new(c - 28, c + 7), new(c - 22, c + 14)], 3.5f))
            .Union(new PolylineShape([new(c + 22, c - 14), new(c + 28, c - 7), new(c + 22, c), new(c + 28, c + 7), new(c + 22, c + 14)], 3.5f)),
        Glyph.Notifications => new PieShape(c, c - 4, 20, MathF.PI, MathF.PI)
            .Union(new RoundedRectShape(c - 20, c - 5, 40, 20, 2))
            .Union(new RoundedRectShape(c - 28, c + 12, 56, 8, 4))
            .Union(new CircleShape(c, c + 24, 6)).Union(new CircleShape(c, c - 26, 4)),
        Glyph.Friends => new CircleShape(c - 12, c - 12, 11).Union(new PieShape(c - 12, c + 22, 20, MathF.PI, MathF.PI))
            .Union(new CircleShape(c + 16, c - 8, 9).Union(new PieShape(c + 16, c + 22, 16, MathF.PI, MathF.PI)).Subtract(new CircleShape(c - 12, c - 12, 14))),
        // Two of the pawn marks: a circle and a triangle.
        Glyph.Marks => new CircleShape(c - 14, c + 6, 13).Union(Shapes.Regular(c + 14, c - 2, 17, 3)),
        // A small and a large square: the window growing.
        Glyph.Size => new RoundedRectShape(c - 30, c + 2, 22, 22, 4)
            .Union(new RoundedRectShape(c - 4, c - 26, 34, 50, 5).Subtract(new RoundedRectShape(c + 1, c - 21, 24, 40, 2))),
        _ => new RoundedRectShape(c - 30, c - 20, 60, 40, 6)
            .Subtract(new PolylineShape([new(c - 27, c - 16), new(c, c + 4), new(c + 27, c - 16)], 5)),
    };
}
