using Dicemarch.Game.board;

namespace Dicemarch.Game.match;

/// <summary>
/// The match's question to the board at a hand-over: can the match still go anywhere, and if not, in
/// which order do the seats still playing finish?
/// </summary>
public sealed class FrozenBoardCheck
{
    private readonly BotCycleGuard cycles = new();

    /// <summary>Why the match ended at a hand-over, once it has.</summary>
    public BoardEnd Ended { get; private set; }

    /// <summary>Null while the match can go on; otherwise the finishing order of <paramref name="playingSeats"/>.</summary>
    /// <param name="onlyBots">Every seat still playing is played by the bot logic on this device.</param>
    public IReadOnlyList<int>? Order(BoardState? board, IReadOnlyList<int> playingSeats, int turnSeat, BotScript? script = null, bool onlyBots = false)
    {
        if (board is null) return null;
        if (FrozenBoard.IsFrozen(board, playingSeats)) Ended = BoardEnd.Frozen;
        else if (onlyBots && script is not null && cycles.HasRepeated(board, script, turnSeat, playingSeats)) Ended = BoardEnd.Repeating;
        else return null;
        return FrozenBoard.FinishingOrder(board, playingSeats, turnSeat);
    }
}
