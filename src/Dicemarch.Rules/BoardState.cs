namespace Dicemarch.Rules;

/// <summary>
/// The board of one match: shared track squares, each corner's home column and home, and every seat's
/// pawns on its corner's path. Seat p walks the path of corner <c>corners[p]</c>, the screen corner the
/// match put it in.
/// </summary>
public sealed class BoardState
{
    public const int PawnsPerSeat = 4;

    private readonly BoardSquare[] track;
    private readonly BoardSquare[][] paths = new BoardSquare[4][];
    private readonly PawnState[][] pawns;

    public BoardState(MyGameMode mode, bool homeLock, IReadOnlyList<BoardSeat> seats, IReadOnlyList<int> corners)
    {
        if (seats.Count is < 1 or > 4) throw new ArgumentException("a board holds one to four seats", nameof(seats));
        if (corners.Count != seats.Count) throw new ArgumentException("every seat needs a corner", nameof(corners));
        if (corners.Any(c => c is < 0 or > 3) || corners.Distinct().Count() != corners.Count)
            throw new ArgumentException("corners must be distinct, 0 to 3", nameof(corners));

        Mode = mode;
        HomeLock = homeLock;
        Seats = seats;
        Corners = corners;
        track = BoardGeometry.Track
            .Select((cell, i) => new BoardSquare(cell, BoardGeometry.IsProtectedTrackIndex(i), $"track {i}"))
            .ToArray();
        for (int corner = 0; corner < 4; corner++) paths[corner] = BuildPath(corner);
        pawns = new PawnState[seats.Count][];
        for (int seat = 0; seat < seats.Count; seat++)
        {
            var path = paths[corners[seat]];
            pawns[seat] = Enumerable.Range(0, PawnsPerSeat).Select(i => new PawnState(seat, i, path)).ToArray();
        }
    }

    public MyGameMode Mode { get; }

    /// <summary>The home-entry lock: a seat's pawns stay out of its home stretch until it has captured.</summary>
    public bool HomeLock { get; }

    /// <summary>Joints form only in <see cref="MyGameMode.Master"/>.</summary>
    public bool CanMakeJoint => Mode == MyGameMode.Master;

    /// <summary>Pawns home that finish a seat: one in <see cref="MyGameMode.Quick"/>, else all four.</summary>
    public int PawnsHomeToFinish => Mode == MyGameMode.Quick ? 1 : PawnsPerSeat;

    public IReadOnlyList<BoardSeat> Seats { get; }
    public IReadOnlyList<int> Corners { get; }
    public int SeatCount => Seats.Count;

    /// <summary>The local player's seat; its pawns are drawn in front on a shared square.</summary>
    public int LocalSeat { get; set; }

    public IReadOnlyList<BoardSquare> Track => track;
    public IReadOnlyList<BoardSquare> PathOfCorner(int corner) => paths[corner];
    public IReadOnlyList<BoardSquare> PathOfSeat(int seat) => paths[Corners[seat]];
    public IReadOnlyList<PawnState> PawnsOf(int seat) => pawns[seat];
    public PawnState Pawn(int seat, int index) => pawns[seat][index];
    public IEnumerable<PawnState> AllPawns => pawns.SelectMany(p => p);

    /// <summary>True when <paramref name="seat"/> and <paramref name="pawn"/> name a pawn of this match.</summary>
    public bool HasPawn(int seat, int pawn) => seat >= 0 && seat < SeatCount && pawn >= 0 && pawn < PawnsPerSeat;

    /// <summary>
    /// Puts a pawn straight onto a square (or into its base with −1), leaving any joint: for setting up
    /// a position, not for play.
    /// </summary>
    public void Place(PawnState pawn, int position)
    {
        if (position < PawnState.InBase || position >= pawn.Path.Count) throw new ArgumentOutOfRangeException(nameof(position));
        LeaveJoint(pawn);
        pawn.Square?.RemovePawn(pawn);
        pawn.Position = position;
        pawn.Square?.AddPawn(pawn);
    }

    /// <summary>Pairs two pawns of one seat standing on one square; <paramref name="leader"/> leads.</summary>
    public static void Join(PawnState leader, PawnState follower)
    {
        if (leader.PlayerIndex != follower.PlayerIndex || leader.Square is null || leader.Square != follower.Square || leader == follower)
            throw new InvalidOperationException("a joint is two pawns of one seat on one square");
        if (leader.InJoint || follower.InJoint) throw new InvalidOperationException("a pawn joins at most one joint");
        leader.JointPartner = follower;
        follower.JointPartner = leader;
        leader.LeadsJoint = true;
        follower.LeadsJoint = false;
    }

    /// <summary>Dissolves the joint the pawn is in, if any.</summary>
    public static void LeaveJoint(PawnState pawn)
    {
        if (pawn.JointPartner is { } partner)
        {
            partner.JointPartner = null;
            partner.LeadsJoint = false;
        }
        pawn.JointPartner = null;
        pawn.LeadsJoint = false;
    }

    private BoardSquare[] BuildPath(int corner)
    {
        var path = new BoardSquare[BoardGeometry.PathLength];
        var column = BoardGeometry.HomeColumn(corner);
        int trackEntries = BoardGeometry.PathLength - BoardGeometry.HomeColumnLength - 1;
        for (int k = 0; k < trackEntries; k++) path[k] = track[BoardGeometry.TrackIndexOf(corner, k)];
        for (int k = 0; k < column.Count; k++) path[trackEntries + k] = new BoardSquare(column[k], false, $"home column {corner}.{k}");
        // Every home is protected: on an unprotected home the second pawn would form a joint and block the rest.
        path[^1] = new BoardSquare(BoardGeometry.Home, true, $"home {corner}") { HomeOfCorner = corner };
        return path;
    }
}
