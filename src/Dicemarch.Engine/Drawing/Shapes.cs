using System.Numerics;

namespace Dicemarch.Engine.Drawing;

/// <summary>Ready-made polygons: stars, regular polygons, triangles and arrows.</summary>
public static class Shapes
{
    /// <summary>
    /// A star with <paramref name="points"/> tips; the first tip points up, turned clockwise by
    /// <paramref name="rotation"/> radians.
    /// </summary>
    public static PolygonShape Star(float cx, float cy, float outerRadius, float innerRadius, int points = 5, float rotation = 0)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = rotation - MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            corners[i] = new Vector2(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
        return new PolygonShape(corners);
    }

    /// <summary>A regular polygon whose first corner points up, turned clockwise by <paramref name="rotation"/>.</summary>
    public static PolygonShape Regular(float cx, float cy, float radius, int sides, float rotation = 0)
    {
        var corners = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = rotation - MathF.PI / 2 + i * MathF.Tau / sides;
            corners[i] = new Vector2(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
        }
        return new PolygonShape(corners);
    }

    public static PolygonShape Triangle(Vector2 a, Vector2 b, Vector2 c) => new([a, b, c]);

    /// <summary>
    /// An arrow whose tip is at (tipX, tipY), pointing along <paramref name="angle"/> radians (0 is
    /// to the right, clockwise on screen), with a head and a shaft.
    /// </summary>
    public static Shape Arrow(float tipX, float tipY, float angle, float length, float headLength, float headWidth, float shaftWidth)
    {
        ReadOnlySpan<Vector2> local =
        [
            new(0, 0), new(-headLength, -headWidth / 2), new(-headLength, -shaftWidth / 2),
            new(-length, -shaftWidth / 2), new(-length, shaftWidth / 2), new(-headLength, shaftWidth / 2),
            new(-headLength, headWidth / 2),
        ];
        var turn = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(tipX, tipY);
        var corners = new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++) corners[i] = Vector2.Transform(local[i], turn);
        return new PolygonShape(corners);
    }
}
