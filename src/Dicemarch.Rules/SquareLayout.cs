namespace Dicemarch.Rules;

/// <summary>
/// How several pawns share one square: side by side, a little smaller, the local player's in front.
/// Finished pawns stand side by side across their home triangle.
/// </summary>
public static class SquareLayout
{
    /// <summary>Board units the pawns of a square spread over.</summary>
    public const float Spread = 20f;

    /// <summary>Board units in one cell of the board grid: the pawns of a square spread over one cell.</summary>
    public const float CellUnits = 20f;

    /// <summary>Each pawn beyond the first shrinks all of them by this share of their size.</summary>
    public const float ShrinkPerPawn = 0.05f;

    /// <summary>Board units between neighbouring finished pawns in a home triangle: they stand apart, not stacked.</summary>
    public const float HomeSpacing = 10f;

    /// <summary>The size of finished pawns, so that four fit side by side in their triangle.</summary>
    public const float HomeSize = 0.6f;

    /// <summary>The layout of the square's pawns as they stand now; empty for an empty square.</summary>
    public static SquareArrangement Arrange(BoardSquare square, int localSeat)
    {
        int count = square.Pawns.Count;
        if (count < 1) return new SquareArrangement(square, []);

        bool home = square.HomeOfCorner >= 0;
        float spacing = home ? HomeSpacing : Spread / count;
        float first = spacing * 0.5f - spacing * 0.5f * count;
        float size = home ? HomeSize : 1f - ShrinkPerPawn * count + ShrinkPerPawn;

        // Other seats' pawns end up in reverse arrival order, then the local player's in arrival order,
        // so the local player's latest arrival is drawn last, on top.
        var order = new List<PawnState>(count);
        foreach (var pawn in square.Pawns)
        {
            if (pawn.PlayerIndex == localSeat) order.Add(pawn);
            else order.Insert(0, pawn);
        }

        var placements = new PawnPlacement[count];
        for (int k = 0; k < count; k++) placements[k] = new PawnPlacement(order[k], first + spacing * k, size);
        return new SquareArrangement(square, placements);
    }
}
