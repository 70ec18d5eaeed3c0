using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>
/// The die: six faces, tumble frames for the roll, the arrow that points at the die and the shade
/// over a die that cannot be used. Faces and frames are <see cref="Size"/> pixels square, with the
/// cube covering the middle <see cref="CubeSize"/> pixels and its shadow around it.
/// </summary>
public static class DiceArt
{
    public const int Size = 128;
    public const int CubeSize = 96;
    public const int TumbleFrames = 6;

    private const float Centre = Size / 2f;
    private const float Corner = 22;
    private static readonly Color Pip = Color.FromHex("#23253A");
    private static readonly Color Edge = Color.FromHex("#B9BCCB");

    /// <summary>The face showing <paramref name="value"/> (1 to 6).</summary>
    public static Picture Face(int value)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 6);
        var picture = new Picture(Size, Size, $"dice.{value}");
        var canvas = new PictureCanvas(picture);
        var cube = Cube(0, 1);
        canvas.Shadow(cube, Color.Black.WithAlpha(0.55f), 2, 6, 12);
        DrawCube(canvas, cube, 0);
        DrawPips(canvas, value, Matrix3x2.Identity, 0);
        return picture;
    }

    /// <summary>
    /// Frame <paramref name="frame"/> of the tumble: the cube turned and squashed a little, with a side
    /// showing and pips blurred by the spin.
    /// </summary>
    public static Picture Tumble(int frame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(frame, TumbleFrames);
        var picture = new Picture(Size, Size, $"dice.roll.{frame}");
        var canvas = new PictureCanvas(picture);
        float angle = (frame + 0.5f) / TumbleFrames * MathF.PI / 2 * 1.6f;
        float squash = 0.86f + 0.1f * MathF.Cos(frame * 1.7f);
        var turn = Matrix3x2.CreateScale(1, squash, new Vector2(Centre, Centre)) * Matrix3x2.CreateRotation(angle, new Vector2(Centre, Centre));
        var cube = Cube(0, 1).Transform(turn);
        canvas.Shadow(cube, Color.Black.WithAlpha(0.45f), 3, 9, 16);
        // The edge of the next face, lit less, peeking out below the turned cube.
        var side = Cube(0, 1).Transform(Matrix3x2.CreateTranslation(0, 9) * turn);
        canvas.Fill(side, Paint.Vertical(Edge, Centre - 40, Edge.Darker(0.35f), Centre + 60));
        DrawCube(canvas, cube, angle);
        int[] faces = [3, 5, 2, 6, 1, 4];
        DrawPips(canvas, faces[frame], turn, blur: 2.2f);
        return picture;
    }

    private static Shape Cube(float inset, float scale)
    {
        float half = CubeSize / 2f * scale - inset;
        return new RoundedRectShape(Centre - half, Centre - half, 2 * half, 2 * half, Corner * scale);
    }

    private static void DrawCube(PictureCanvas canvas, Shape cube, float angle)
    {
        var light = new Vector2(-MathF.Sin(-angle), -MathF.Cos(-angle)) * (CubeSize / 2f);
        var from = new Vector2(Centre, Centre) + light;
        var to = new Vector2(Centre, Centre) - light;
        canvas.Fill(cube.Offset(1.5f), Edge.Darker(0.3f));
        canvas.Fill(cube, Paint.Linear(from, to,
            new GradientStop(0, Color.White), new GradientStop(0.55f, Color.FromHex("#F3F3F8")), new GradientStop(1, Color.FromHex("#D6D8E3"))));
        // A bevel: the face is a little lighter than the rounded edge around it.
        var face = cube.Offset(-7);
        canvas.Fill(face, Paint.Linear(from, to, new GradientStop(0, Color.White), new GradientStop(1, Color.FromHex("#ECEDF4"))));
        canvas.Stroke(cube.Offset(-2.5f), 2, Color.White.WithAlpha(0.8f));
    }

    private static void DrawPips(PictureCanvas canvas, int value, Matrix3x2 turn, float blur)
    {
        const float step = 25, radius = 9.5f;
        var mask = new CoverageMask(new ShapeBounds(0, 0, Size, Size));
        var highlights = new List<Shape>();
        foreach (var (col, row) in PipLayout(value))
        {
            var p = Vector2.Transform(new Vector2(Centre + col * step, Centre + row * step), turn);
            mask.Add(new CircleShape(p.X, p.Y, radius));
            highlights.Add(new CircleShape(p.X - 2.5f, p.Y - 3, radius * 0.35f));
        }
        if (blur > 0)
        {
            mask.Blur(blur);
            canvas.FillMask(mask, Pip, opacity: 0.9f);
            return;
        }
        // A pip is a shallow hollow: darker toward its upper edge, a faint glint opposite.
        canvas.FillMask(mask, Pip);
        foreach (var glint in highlights) canvas.Fill(glint, Color.White.WithAlpha(0.18f));
    }

    /// <summary>Pip places on a 3 x 3 grid (−1, 0, 1) for each value.</summary>
    private static (int Col, int Row)[] PipLayout(int value) => value switch
    {
        1 => [(0, 0)],
        2 => [(-1, -1), (1, 1)],
        3 => [(-1, -1), (0, 0), (1, 1)],
        4 => [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        5 => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        _ => [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
    };

    /// <summary>The arrow that bobs over the local player's die when it may roll, pointing down.</summary>
    public static Picture Arrow()
    {
        const int width = 72, height = 88;
        var picture = new Picture(width, height, "dice.arrow");
        var canvas = new PictureCanvas(picture);
        var arrow = Shapes.Arrow(width / 2f, height - 14, MathF.PI / 2, 62, 30, 50, 22).Offset(4);
        canvas.Shadow(arrow, Color.Black.WithAlpha(0.5f), 0, 4, 8);
        canvas.Fill(arrow.Offset(2.5f), ArtPalette.Gold.Darker(0.45f));
        canvas.Fill(arrow, Paint.Vertical(ArtPalette.Gold.Lighter(0.45f), 10, ArtPalette.Gold.Darker(0.1f), height - 14));
        canvas.Fill(Shapes.Arrow(width / 2f - 3, height - 30, MathF.PI / 2, 40, 14, 24, 8).Offset(2), Color.White.WithAlpha(0.35f));
        return picture;
    }

    /// <summary>The shade laid over a die that cannot be used: the cube's shape, dark and half clear.</summary>
    public static Picture Shade()
    {
        var picture = new Picture(Size, Size, "dice.shade");
        new PictureCanvas(picture).Fill(Cube(0, 1).Offset(2), ArtPalette.BackgroundBottom.WithAlpha(0.55f));
        return picture;
    }
}
