using Dicemarch.Engine;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.Tests.Art;

/// <summary>The board picture, drawn once for the board tests, with colour reads at cell coordinates.</summary>
public sealed class BoardPictureFixture
{
    public Picture Board { get; } = BoardArt.Draw();

    public Color At(float col, float row)
    {
        var p = BoardArt.CellCentre(col, row);
        return Board.GetPixel((int)p.X, (int)p.Y);
    }

    public static float Difference(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
}
