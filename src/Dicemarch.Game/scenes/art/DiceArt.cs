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
        var cube = Cube();
        canvas.Shadow(cube, Color.Black.WithAlpha(0.55f), 2, 6, 12);
        DrawCube(canvas, cube);
        DrawPips(canvas, value);
        return picture;
    }

    /// <summary>
    /// Frame <paramref name="frame"/> of the tumble: the cube turned in space so that two or three faces
    /// show, each lit by how much it faces the light, with pips blurred by the spin.
    /// </summary>
    public static Picture Tumble(int frame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(frame, TumbleFrames);
        var picture = new Picture(Size, Size, $"dice.roll.{frame}");
        var canvas = new PictureCanvas(picture);
        // Each frame turns further about a tilted axis, so played in order the cube rolls over.
        var turn = Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0.8f, 0.35f)), 0.45f + frame * 1.05f);
        var faces = CubeFaces.Visible(turn, CubeSize * 0.35f);
        Shape body = faces[0].Outline;
        foreach (var face in faces.Skip(1)) body = body.Union(face.Outline);
        canvas.Shadow(body.Offset(4), Color.Black.WithAlpha(0.45f), 3, 9, 14);
        canvas.Fill(body.Offset(4), Edge.Darker(0.3f));
        canvas.Fill(body.Offset(2.5f), Edge);
        foreach (var face in faces)
        {
            float light = 0.72f + 0.28f * face.Light;
            var shade = new Color(light, light, light * 1.01f);
            canvas.Fill(face.Outline.Offset(-1.5f), Paint.Linear(face.Middle - face.Across, face.Middle + face.Across,
                new GradientStop(0, Color.Lerp(shade, Color.White, 0.35f)), new GradientStop(1, shade)));
            var mask = new CoverageMask(new ShapeBounds(0, 0, Size, Size));
            foreach (var pip in face.Pips) mask.Add(pip);
            mask.Blur(1.6f);
            canvas.FillMask(mask, Pip, opacity: 0.55f + 0.4f * face.Light);
        }
        return picture;
    }

    private static Shape Cube()
    {
        const float half = CubeSize / 2f;
        return new RoundedRectShape(Centre - half, Centre - half, 2 * half, 2 * half, Corner);
    }

    private static void DrawCube(PictureCanvas canvas, Shape cube)
    {
        var from = new Vector2(Centre, Centre - CubeSize / 2f);
        var to = new Vector2(Centre, Centre + CubeSize / 2f);
        canvas.Fill(cube.Offset(1.5f), Edge.Darker(0.3f));
        canvas.Fill(cube, Paint.Linear(from, to,
            new GradientStop(0, Color.White), new GradientStop(0.55f, Color.FromHex("#F3F3F8")), new GradientStop(1, Color.FromHex("#D6D8E3"))));
        // A bevel: the face is a little lighter than the rounded edge around it.
        var face = cube.Offset(-7);
        canvas.Fill(face, Paint.Linear(from, to, new GradientStop(0, Color.White), new GradientStop(1, Color.FromHex("#ECEDF4"))));
        canvas.Stroke(cube.Offset(-2.5f), 2, Color.White.WithAlpha(0.8f));
    }

    private static void DrawPips(PictureCanvas canvas, int value)
    {
        const float step = 25, radius = 9.5f;
        foreach (var (col, row) in PipLayout(value))
        {
            float x = Centre + col * step, y = Centre + row * step;
            // A pip is a shallow hollow: in shadow at its upper left, catching light at its lower right.
            var pip = new CircleShape(x, y, radius);
            canvas.Fill(pip, Paint.Radial(x + 2.5f, y + 3, radius * 1.3f, Pip.Lighter(0.22f), Pip.Darker(0.3f)));
            canvas.Fill(new ArcShape(x, y, radius - 1.4f, 1.8f, 0.15f, MathF.PI * 0.7f), Color.White.WithAlpha(0.22f));
        }
    }

    /// <summary>Pip places on a 3 x 3 grid (−1, 0, 1) for each value.</summary>
    internal static (int Col, int Row)[] PipLayout(int value) => value switch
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
        new PictureCanvas(picture).Fill(Cube().Offset(2), ArtPalette.BackgroundBottom.WithAlpha(0.55f));
        return picture;
    }
}
