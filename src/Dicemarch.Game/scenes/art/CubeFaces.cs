using System.Numerics;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Game.scenes.art;

/// <summary>The faces of a die turned in space, as seen from the front (orthographic, y down, z away from the viewer).</summary>
internal static class CubeFaces
{
    /// <summary>A face that shows: its outline and pips on the picture, how lit it is (0..1), its middle and a half diagonal.</summary>
    public sealed record Face(Shape Outline, IReadOnlyList<Shape> Pips, float Light, Vector2 Middle, Vector2 Across);

    // Opposite faces of a die add up to seven; U and V span each face so that its pips read the usual way.
    private static readonly (Vector3 Normal, Vector3 U, Vector3 V, int Value)[] Sides =
    [
        (new(0, 0, -1), new(1, 0, 0), new(0, 1, 0), 1),
        (new(0, 0, 1), new(-1, 0, 0), new(0, 1, 0), 6),
        (new(1, 0, 0), new(0, 0, 1), new(0, 1, 0), 3),
        (new(-1, 0, 0), new(0, 0, -1), new(0, 1, 0), 4),
        (new(0, -1, 0), new(1, 0, 0), new(0, 0, 1), 2),
        (new(0, 1, 0), new(1, 0, 0), new(0, 0, -1), 5),
    ];

    // Light from the upper left, in front of the die.
    private static readonly Vector3 TowardLight = Vector3.Normalize(new Vector3(-0.45f, -0.75f, -0.6f));

    /// <summary>The faces turned toward the viewer for a cube of half side <paramref name="half"/> pixels centred in a picture of side <see cref="DiceArt.Size"/>.</summary>
    public static List<Face> Visible(Matrix4x4 turn, float half)
    {
        var middle = new Vector2(DiceArt.Size / 2f, DiceArt.Size / 2f);
        var faces = new List<Face>();
        foreach (var side in Sides)
        {
            var n = Vector3.TransformNormal(side.Normal, turn);
            if (n.Z > -0.06f) continue;
            var u = Flat(Vector3.TransformNormal(side.U, turn) * half);
            var v = Flat(Vector3.TransformNormal(side.V, turn) * half);
            var c = middle + Flat(n * half);
            var outline = new PolygonShape([c - u - v, c + u - v, c + u + v, c - u + v]);
            var pips = new List<Shape>();
            // Faces seen nearly edge-on show no pips: they would be slivers.
            if (n.Z < -0.3f)
            {
                var place = new Matrix3x2(u.X, u.Y, v.X, v.Y, c.X, c.Y);
                foreach (var (col, row) in DiceArt.PipLayout(side.Value))
                    pips.Add(new CircleShape(col * 0.52f, row * 0.52f, 0.2f).Transform(place));
            }
            float light = Math.Clamp(Vector3.Dot(n, TowardLight), 0f, 1f);
            faces.Add(new Face(outline, pips, light, c, (u + v) * 0.9f));
        }
        return faces;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
