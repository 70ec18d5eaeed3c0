using Dicemarch.Game.board;

namespace Dicemarch.Game.match;

/// <summary>
/// The match's question to the board at a hand-over: can the match still go anywhere, and if not, in
/// which order do the seats still playing finish? The referee ends such a match; this device only
/// starts no further turn while its end is on the way. (Bots going round in a circle are the
/// referee's to find: it alone reads the bots' script.)
/// </summary>
public sealed class FrozenBoardCheck
{
    /// <summary>Why the match ended at a hand-over, once it has.</summary>
    public BoardEnd Ended { get; private set; }

    /// <summary>Null while the match can go on; otherwise the finishing order of <paramref name="playingSeats"/>.</summary>
    public IReadOnlyList<int>? Order(BoardState? board, IReadOnlyList<int> playingSeats, int turnSeat)
    {
        if (board is null || !FrozenBoard.IsFrozen(board, playingSeats)) return null;
        Ended = BoardEnd.Frozen;
        return FrozenBoard.FinishingOrder(board, playingSeats, turnSeat);
    }
}
