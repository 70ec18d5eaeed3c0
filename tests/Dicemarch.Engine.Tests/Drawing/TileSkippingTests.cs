/*
 * Compares fast paths with slower references. Filled pixels are checked against the shape's own
 * Coverage, using stretched, cut and joined shapes for which a wrongly skipped tile would show as
 * a wrong alpha. A blurred mask with a coarse step is likewise checked against one with the
 * default step.
 */
using System.Numerics;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Engine.Tests.Drawing;

/// <summary>Fills decide whole tiles from one distance; these shapes have the least exact distances.</summary>
public class TileSkippingTests
{
    public static TheoryData<string> Shapes => new() { "thin ellipse", "squashed square", "star", "ring of a pie", "union of circles" };

    /// <summary>
    /// The last arm builds the union of circles for whatever name is left, so a new case needs its
    /// own arm. The star names its class in full because the Shapes property here hides it.
    /// </summary>
    private static Shape Make(string name) => name switch
    {
        "thin ellipse" => new EllipseShape(100, 100, 90, 12).Rotate(0.4f, 100, 100),
        "squashed square" => new RoundedRectShape(40, 40, 120, 120, 20).Transform(Matrix3x2.CreateScale(1f, 0.25f, new Vector2(100, 100)) * Matrix3x2.CreateRotation(0.7f, new Vector2(100, 100))),
        "star" => Dicemarch.Engine.Drawing.Shapes.Star(100, 100, 95, 20, 7).Offset(2),
        "ring of a pie" => new PieShape(100, 100, 90, 0.3f, 4.5f).Subtract(new CircleShape(100, 100, 60)),
        _ => new CircleShape(60, 100, 40).Union(new CircleShape(140, 100, 40)).Union(new CircleShape(100, 60, 20)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FillMatchesCoverageReadAtEveryPixel(string name)
    {
        var shape = Make(name);
        var f = new CanvasFixture(200, 200);
        f.Canvas.Fill(shape, Color.White);
        for (int y = 0; y < 200; y++)
            for (int x = 0; x < 200; x++)
            {
                // Coverage is read at the pixel's centre and rounded to a byte: 0.5 becomes 128.
                // The check below allows one step of difference.
                int expected = (int)(shape.Coverage(x + 0.5f, y + 0.5f) * 255f + 0.5f);
                Assert.True(Math.Abs(f.Alpha(x, y) - expected) <= 1, $"{name} at {x},{y}: {f.Alpha(x, y)} instead of {expected}");
            }
    }

    [Fact]
    public void CoarseShadowMaskLooksLikeAFineOne()
    {
        var shape = new RoundedRectShape(60, 60, 80, 50, 14);
        var fine = new CoverageMask(shape.Bounds.Inflate(30));
        fine.Add(shape);
        fine.Blur(8);
        // Same bounds and blur as the fine mask, so both are read with the same pixel coordinates
        // and only the step differs.
        var coarse = new CoverageMask(shape.Bounds.Inflate(30), step: 4);
        coarse.Add(shape);
        coarse.Blur(8);
        float worst = 0;
        for (int y = 0; y < fine.PixelHeight; y++)
            for (int x = 0; x < fine.PixelWidth; x++)
                worst = MathF.Max(worst, MathF.Abs(fine.At(x, y) - coarse.At(x, y)));
        // Coverage runs from 0 to 1, so 0.04 is about 10 of 255 alpha steps.
        Assert.True(worst < 0.04f, $"coarse mask differs by {worst}");
    }
}
