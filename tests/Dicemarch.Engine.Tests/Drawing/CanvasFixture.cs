/*
 * Gives the drawing tests a picture and a canvas that writes into it, so they can draw and then
 * read single pixels back.
 */
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Engine.Tests.Drawing;

/// <summary>A blank 100 x 100 picture with its canvas, and pixel reads in 0..255 units.</summary>
internal sealed class CanvasFixture
{
    public CanvasFixture(int width = 100, int height = 100)
    {
        Picture = new Picture(width, height);
        Canvas = new PictureCanvas(Picture);
    }

    public Picture Picture { get; }
    public PictureCanvas Canvas { get; }

    public (int R, int G, int B, int A) At(int x, int y)
    {
        // Pixels lie row by row, four bytes each: at width 100, pixel (5, 2) starts at (2 * 100 +
        // 5) * 4 = 820.
        int i = (y * Picture.Width + x) * 4;
        var p = Picture.Pixels!;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public int Alpha(int x, int y) => At(x, y).A;
}
