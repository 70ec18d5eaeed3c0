using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>
/// The built-in avatars: round animal portraits on coloured grounds, and the grey placeholder shown
/// for social accounts whose picture has not arrived. Pictures are <see cref="Size"/> pixels square.
/// </summary>
public static class AvatarArt
{
    public const int Size = 192;
    public const int Count = 12;

    private const float Centre = Size / 2f;
    private const float Radius = 90;

    private static readonly string[] Names = ["cat", "dog", "bear", "panda", "fox", "rabbit", "frog", "owl", "penguin", "lion", "pig", "koala"];

    private static readonly Color[] Grounds =
    [
        Color.FromHex("#7FD3F7"), Color.FromHex("#FFD166"), Color.FromHex("#9BE29A"), Color.FromHex("#F7A6C9"),
        Color.FromHex("#6C7CF0"), Color.FromHex("#B89CF5"), Color.FromHex("#FFB37A"), Color.FromHex("#5FD4C4"),
        Color.FromHex("#8FB8FF"), Color.FromHex("#F46B6B"), Color.FromHex("#7FE0B0"), Color.FromHex("#FFC0A0"),
    ];

    /// <summary>What the avatar shows, for the avatar picker's tooltips.</summary>
    public static string NameOf(int index) => Names[index];

    /// <summary>Built-in avatar <paramref name="index"/> (0 to <see cref="Count"/> − 1).</summary>
    public static Picture Avatar(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        var (picture, painter) = Frame($"avatar.{index}", Grounds[index]);
        AnimalPortraits.Draw(index, painter, Centre, Centre);
        Finish(picture);
        return picture;
    }

    /// <summary>The placeholder of a social account: a grey silhouette on a pale ground.</summary>
    public static Picture Social()
    {
        var (picture, painter) = Frame("avatar.social", Color.FromHex("#C8D2E6"));
        var person = Color.FromHex("#F4F6FB");
        painter.Fill(new CircleShape(Centre, Centre - 18, 36), person);
        painter.Fill(new EllipseShape(Centre, Centre + 86, 70, 62), person);
        Finish(picture);
        return picture;
    }

    private static (Picture, AvatarPainter) Frame(string name, Color ground)
    {
        var picture = new Picture(Size, Size, name);
        var canvas = new PictureCanvas(picture);
        var disc = new CircleShape(Centre, Centre, Radius);
        canvas.Fill(disc, Paint.Radial(Centre, Centre - 30, Radius * 1.3f, ground.Lighter(0.35f), ground.Darker(0.12f)));
        return (picture, new AvatarPainter(canvas, disc.Offset(-1)));
    }

    private static void Finish(Picture picture)
    {
        // A white rim and an inner shade, so portraits sit in the timer ring like framed pictures.
        var canvas = new PictureCanvas(picture);
        var disc = new CircleShape(Centre, Centre, Radius);
        canvas.Fill(disc.Outline(14).Intersect(disc.Offset(-2)), Color.Black.WithAlpha(0.12f));
        canvas.Stroke(disc.Offset(-2.5f), 5, Color.White);
    }
}
