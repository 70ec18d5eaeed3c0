using System.Numerics;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Engine.Tests.Drawing;

public class ShapeCoverageTests
{
    public static TheoryData<string, int, int, int> Cases => new()
    {
        // Circle at (50, 50) with radius 20.5: pixel 70's centre (70.5) lies exactly on the edge.
        { "circle", 50, 50, 255 },
        { "circle", 90, 50, 0 },
        { "circle", 70, 50, 128 },
        { "circle", 29, 50, 128 },
        // Rounded rectangle 10.5..89.5 with corner radius 20: its corner pixel lies outside the rounding.
        { "rounded", 50, 50, 255 },
        { "rounded", 11, 11, 0 },
        { "rounded", 10, 50, 128 },
        { "rounded", 50, 89, 128 },
        { "rounded", 50, 95, 0 },
        // Triangle (10.5, 90.5), (90.5, 90.5), (50.5, 10.5): its bottom edge runs through pixel row 90's centres.
        { "triangle", 50, 70, 255 },
        { "triangle", 50, 90, 128 },
        { "triangle", 12, 20, 0 },
        // Ring of width 6 on radius 30: hollow in the middle, solid on the circle.
        { "ring", 50, 50, 0 },
        { "ring", 80, 50, 255 },
        { "ring", 50, 20, 255 },
        // Quarter pie from 0 (right) through 90 degrees clockwise (down): only the lower right quadrant.
        { "pie", 65, 65, 255 },
        { "pie", 35, 35, 0 },
        { "pie", 35, 65, 0 },
        // Thick line with round caps from (20, 50.5) to (80, 50.5), width 10: the cap reaches 5 beyond the end.
        { "line", 50, 50, 255 },
        { "line", 50, 45, 128 },
        { "line", 84, 50, 255 },
        { "line", 90, 50, 0 },
        // Square with a round hole.
        { "holed", 15, 15, 255 },
        { "holed", 50, 50, 0 },
        // A 60-pixel square turned by 45 degrees about its middle: its tips reach 42 pixels out along the axes.
        { "turned", 50, 12, 255 },
        { "turned", 23, 23, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CoverageIsSolidInsideEmptyOutsideAndHalfOnTheEdge(string shape, int x, int y, int alpha)
    {
        var f = new CanvasFixture();
        f.Canvas.Fill(Make(shape), Color.White);
        Assert.InRange(f.Alpha(x, y), alpha - 6, alpha + 6);
    }

    private static Shape Make(string name) => name switch
    {
        "circle" => new CircleShape(50, 50, 20.5f),
        "rounded" => new RoundedRectShape(10.5f, 10.5f, 79, 79, 20),
        "triangle" => Shapes.Triangle(new Vector2(10.5f, 90.5f), new Vector2(90.5f, 90.5f), new Vector2(50.5f, 10.5f)),
        "ring" => new CircleShape(50, 50, 30).Outline(6),
        "pie" => new PieShape(50, 50, 40, 0, MathF.PI / 2),
        "line" => PolylineShape.Segment(20, 50.5f, 80, 50.5f, 10),
        "holed" => new RoundedRectShape(10, 10, 80, 80, 0).Subtract(new CircleShape(50, 50, 20)),
        "turned" => new RoundedRectShape(20, 20, 60, 60, 0).Rotate(MathF.PI / 4, 50, 50),
        _ => throw new ArgumentException(name),
    };

    [Fact]
    public void ArcCoversItsSweepAndRoundEndsOnly()
    {
        var f = new CanvasFixture();
        // Upper half of a circle of radius 30, from the left (180 degrees) clockwise to the right.
        f.Canvas.Fill(new ArcShape(50, 50, 30, 8, MathF.PI, MathF.PI), Color.White);
        Assert.Equal(255, f.Alpha(50, 20));
        Assert.Equal(0, f.Alpha(50, 80));
        Assert.Equal(255, f.Alpha(20, 52)); // the round cap reaches a little past the end
        Assert.Equal(0, f.Alpha(50, 50));
    }

    [Fact]
    public void StarHasItsTipsButNotTheGapsBetween()
    {
        var f = new CanvasFixture();
        f.Canvas.Fill(Shapes.Star(50, 50, 40, 16), Color.White);
        Assert.Equal(255, f.Alpha(50, 14)); // the upper tip
        Assert.Equal(255, f.Alpha(50, 50));
        Assert.Equal(0, f.Alpha(80, 20)); // between the upper and the right tip
    }

    [Fact]
    public void ShapesOutsideThePictureAreClippedWithoutError()
    {
        var f = new CanvasFixture();
        f.Canvas.Fill(new CircleShape(-10, 105, 30), Color.White);
        f.Canvas.Fill(new CircleShape(500, 500, 10), Color.White);
        Assert.Equal(255, f.Alpha(2, 98));
        Assert.Equal(0, f.Alpha(98, 2));
    }
}
