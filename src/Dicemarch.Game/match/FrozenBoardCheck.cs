using Dicemarch.Game.board;

namespace Dicemarch.Game.match;

/// <summary>The match's question to the board: can it still change, and if not, in which order do the seats finish?</summary>
public static class FrozenBoardCheck
{
    public static IReadOnlyList<int>? Order(BoardState? board, IReadOnlyList<int> playingSeats, int turnSeat) =>
        board is not null && FrozenBoard.IsFrozen(board, playingSeats)
            ? FrozenBoard.FinishingOrder(board, playingSeats, turnSeat)
            : null;
}
