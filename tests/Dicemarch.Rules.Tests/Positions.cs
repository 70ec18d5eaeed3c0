
namespace Dicemarch.Rules.Tests;

/// <summary>
/// Builds board positions from a short notation. Seats are letters (A is seat 0), pawns digits:
/// "A0@10" puts pawn 0 of seat A on index 10 of its own path, "B1@t14" on track square 14, "A2@-1" in its
/// base. Tokens are placed in order, so on a shared square the earlier token arrived first. A trailing
/// "j" joins the pawn with the pawn of its seat already on that square, the "j" pawn leading.
/// Two seats sit in opposite corners (0 and 2), four seats in corners 0 to 3. The home lock is on
/// outside Classic, as the match sets it.
/// </summary>
internal static class Positions
{
    public static BoardState MakeBoard(MyGameMode mode, int seats, string position = "", string unlocked = "", int localSeat = 0)
    {
        int[] corners = seats == 2 ? [0, 2] : Enumerable.Range(0, seats).ToArray();
        var seatStates = Enumerable.Range(0, seats).Select(_ => new BoardSeat()).ToArray();
        foreach (char letter in unlocked) seatStates[letter - 'A'].CanEnterHome = true;
        var board = new BoardState(mode, mode != MyGameMode.Classic, seatStates, corners) { LocalSeat = localSeat };
        Place(board, position);
        return board;
    }

    public static PawnState Pawn(BoardState board, string name) => board.Pawn(name[0] - 'A', name[1] - '0');

    /// <summary>Index on <paramref name="seat"/>'s path of track square <paramref name="trackIndex"/>.</summary>
    public static int OnTrack(BoardState board, int seat, int trackIndex) =>
        ((trackIndex - BoardGeometry.StartIndex(board.Corners[seat])) % BoardGeometry.TrackLength + BoardGeometry.TrackLength) % BoardGeometry.TrackLength;

    /// <summary>Plays a whole move at once, every pawn of it arriving in start order.</summary>
    public static ArrivalResult Play(BoardState board, string pawn, int value, bool countedHere = true)
    {
        var move = PawnMover.StartMove(board, Pawn(board, pawn), value, countedHere);
        ArrivalResult? result = null;
        foreach (var moving in move.Pawns) result = move.Arrive(moving.Pawn);
        return result!;
    }

    /// <summary>The pawns on a square, as tokens in arrival order ("A0 B1").</summary>
    public static string On(BoardSquare square) => string.Join(" ", square.Pawns.Select(Name));

    public static string Name(PawnState pawn) => $"{(char)('A' + pawn.PlayerIndex)}{pawn.Index}";

    /// <summary>Places the tokens of <paramref name="position"/> on an existing board.</summary>
    public static void Place(BoardState board, string position)
    {
        foreach (string token in position.Split(' ', StringSplitOptions.RemoveEmptyEntries)) PlaceToken(board, token);
    }

    private static void PlaceToken(BoardState board, string token)
    {
        bool join = token.EndsWith('j');
        var at = token.TrimEnd('j').Split('@');
        var pawn = Pawn(board, at[0]);
        int position = at[1].StartsWith('t') ? OnTrack(board, pawn.PlayerIndex, int.Parse(at[1][1..])) : int.Parse(at[1]);
        board.Place(pawn, position);
        if (!join) return;
        var partner = pawn.Square!.Pawns.First(p => p != pawn && p.PlayerIndex == pawn.PlayerIndex && !p.InJoint);
        BoardState.Join(pawn, partner);
    }
}
