namespace Dicemarch.Game.match;

/// <summary>
/// Where each seat sits on this device's screen. Screen position 0 is the local player's corner and
/// the others follow in board order, at the match's distances; in a two-seat match the opponent sits
/// opposite (position 2) or next to the local player (position 1).
/// </summary>
public sealed class ScreenLayout
{
    public const int Positions = 4;

    private readonly int[] positionOfSeat;
    private readonly int[] seatAtPosition = [-1, -1, -1, -1];

    public ScreenLayout(int seatCount, int myIndex, bool secondPlayerOnDiagonal)
    {
        if (seatCount is < 1 or > Positions) throw new ArgumentOutOfRangeException(nameof(seatCount), seatCount, "a match has 1 to 4 seats");
        if (myIndex < 0 || myIndex >= seatCount) throw new ArgumentOutOfRangeException(nameof(myIndex));
        SeatCount = seatCount;
        OpponentOnDiagonal = seatCount == 2 && secondPlayerOnDiagonal;
        positionOfSeat = new int[seatCount];
        // Turned so the local seat is at position 0, each seat keeps its corner's distance from the
        // others: with three seats the empty corner stays after the last seat, wherever that is.
        int[] corners = BoardGeometry.SeatCorners(seatCount);
        bool besideEachOther = seatCount == 2 && !OpponentOnDiagonal;
        for (int seat = 0; seat < seatCount; seat++)
        {
            int position = besideEachOther ? (seat - myIndex + seatCount) % seatCount : (corners[seat] - corners[myIndex] + Positions) % Positions;
            positionOfSeat[seat] = position;
            seatAtPosition[position] = seat;
        }
    }

    public int SeatCount { get; }

    /// <summary>True when the two seats of a two-seat match sit in opposite corners.</summary>
    public bool OpponentOnDiagonal { get; }

    /// <summary>The screen position of a player index.</summary>
    public int PositionOf(int playerIndex) => positionOfSeat[playerIndex];

    /// <summary>The player index at a screen position, or -1 for an empty corner.</summary>
    public int SeatAt(int position) => seatAtPosition[position];

    /// <summary>
    /// The corners whose panel and pawns are hidden. Only two-seat matches hide corners; with three
    /// seats the fourth corner keeps its scene look.
    /// </summary>
    public IReadOnlyList<int> HiddenPositions => SeatCount != 2 ? [] : OpponentOnDiagonal ? [1, 3] : [2, 3];
}
