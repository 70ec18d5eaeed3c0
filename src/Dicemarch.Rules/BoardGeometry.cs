namespace Dicemarch.Rules;

/// <summary>A cell of the 15 x 15 board grid; column 0 is the left edge, row 0 the top.</summary>
public readonly record struct BoardCell(int Col, int Row);

/// <summary>
/// The cross-shaped board of 15 x 15 cells as seen on the screen: corner 0 (the local player's base)
/// bottom left, corners 1 to 3 clockwise after it. Pawns travel clockwise. The geometry is symmetric
/// under quarter turns, so only the board picture is turned to give the seats their colours; the
/// squares stay where they are.
/// </summary>
public static class BoardGeometry
{
    public const int Cells = 15;
    public const int TrackLength = 52;
    /// <summary>Track squares between the start squares of neighbouring corners.</summary>
    public const int CornerOffset = 13;
    /// <summary>Entries of a colour's path: start, 50 more track squares, 5 home-column squares, home.</summary>
    public const int PathLength = 57;
    public const int HomeColumnLength = 5;
    /// <summary>A star square stands this many squares after each start square.</summary>
    public const int StarOffset = 8;

    /// <summary>The 52 track squares in travel order, starting at corner 0's start square.</summary>
    public static readonly IReadOnlyList<BoardCell> Track = BuildTrack();

    /// <summary>
    /// The corner of each seat of a match of <paramref name="seats"/>, in seat order: two seats sit
    /// opposite each other, three leave the corner after the last seat empty. Every board of the match
    /// (the referee's, each device's turned to its own seat) keeps these distances between seats, or
    /// a capture on one would be a miss on another.
    /// </summary>
    public static int[] SeatCorners(int seats) => seats == 2 ? [0, 2] : [.. Enumerable.Range(0, seats)];

    /// <summary>Index in <see cref="Track"/> of corner <paramref name="corner"/>'s start square.</summary>
    public static int StartIndex(int corner) => corner * CornerOffset;

    /// <summary>True for the four start squares and the four star squares.</summary>
    public static bool IsProtectedTrackIndex(int trackIndex) => trackIndex % CornerOffset is 0 or StarOffset;

    /// <summary>The five home-column cells of a corner, from the track toward the centre.</summary>
    public static IReadOnlyList<BoardCell> HomeColumn(int corner)
    {
        var cells = new BoardCell[HomeColumnLength];
        for (int k = 0; k < HomeColumnLength; k++) cells[k] = Turn(new BoardCell(7, 13 - k), corner);
        return cells;
    }

    /// <summary>The centre cell, where every path ends.</summary>
    public static BoardCell Home => new(7, 7);

    /// <summary>Cells from the centre to where a corner's finished pawns stand, inside its home triangle.</summary>
    public const float HomeSpotDistance = 1.05f;

    /// <summary>The point in a corner's home triangle where its finished pawns stand, in cell units.</summary>
    public static (float Col, float Row) HomeSpot(int corner)
    {
        var (dc, dr) = TowardCorner(corner);
        return (Home.Col + dc * HomeSpotDistance, Home.Row + dr * HomeSpotDistance);
    }

    /// <summary>The direction (in cells) a corner's finished pawns stand side by side in: across its triangle.</summary>
    public static (float Col, float Row) HomeRow(int corner)
    {
        var (dc, dr) = TowardCorner(corner);
        return (-dr, dc);
    }

    // The unit step from the centre toward a corner's home column.
    private static (int Col, int Row) TowardCorner(int corner)
    {
        var inner = HomeColumn(corner)[^1];
        return (Math.Sign(inner.Col - Home.Col), Math.Sign(inner.Row - Home.Row));
    }

    /// <summary>The four pawn spots of a corner's base, in cell units (fractional: spots sit between cells).</summary>
    public static IReadOnlyList<(float Col, float Row)> BaseSpots(int corner)
    {
        // Corner 0's base covers columns 0-5, rows 9-14; its spots sit on a 2 x 2 grid around the middle.
        (float, float)[] spots = [(1.75f, 10.75f), (3.25f, 10.75f), (1.75f, 12.25f), (3.25f, 12.25f)];
        return spots.Select(s => TurnPoint(s.Item1, s.Item2, corner)).ToArray();
    }

    /// <summary>Track index of entry <paramref name="pathIndex"/> of a corner's path, or -1 beyond the track.</summary>
    public static int TrackIndexOf(int corner, int pathIndex) =>
        pathIndex is >= 0 and < PathLength - HomeColumnLength - 1 ? (StartIndex(corner) + pathIndex) % TrackLength : -1;

    /// <summary>The cells of a corner's path: 51 track squares, 5 home-column squares, home.</summary>
    public static IReadOnlyList<BoardCell> Path(int corner)
    {
        var cells = new List<BoardCell>(PathLength);
        for (int k = 0; k < PathLength - HomeColumnLength - 1; k++) cells.Add(Track[TrackIndexOf(corner, k)]);
        cells.AddRange(HomeColumn(corner));
        cells.Add(Home);
        return cells;
    }

    /// <summary>Turns a cell of corner 0's quarter clockwise by <paramref name="quarterTurns"/> quarter turns about the centre.</summary>
    public static BoardCell Turn(BoardCell cell, int quarterTurns)
    {
        var (c, r) = TurnPoint(cell.Col, cell.Row, quarterTurns);
        return new BoardCell((int)MathF.Round(c), (int)MathF.Round(r));
    }

    private static (float Col, float Row) TurnPoint(float col, float row, int quarterTurns)
    {
        // One clockwise quarter turn on screen (rows grow downward) maps (c, r) to (14 - r, c).
        for (int i = 0; i < ((quarterTurns % 4) + 4) % 4; i++) (col, row) = (Cells - 1 - row, col);
        return (col, row);
    }

    private static BoardCell[] BuildTrack()
    {
        // Corner 0's quarter of the loop, from its start square up the bottom arm, along the left arm
        // and to the square before corner 1's start; the other quarters are turns of it.
        BoardCell[] quarter =
        [
            new(6, 13), new(6, 12), new(6, 11), new(6, 10), new(6, 9),
            new(5, 8), new(4, 8), new(3, 8), new(2, 8), new(1, 8), new(0, 8),
            new(0, 7), new(0, 6),
        ];
        var track = new BoardCell[TrackLength];
        for (int corner = 0; corner < 4; corner++)
            for (int k = 0; k < CornerOffset; k++)
                track[corner * CornerOffset + k] = Turn(quarter[k], corner);
        return track;
    }
}
