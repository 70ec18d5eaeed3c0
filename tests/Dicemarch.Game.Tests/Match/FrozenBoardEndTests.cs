using Dicemarch.Game.board;
using Dicemarch.Game.match;

namespace Dicemarch.Game.Tests.Match;

public class FrozenBoardEndTests
{
    private const int LastTrackSquare = BoardGeometry.PathLength - 7;

    // Two-seat Quick: every pawn on its seat's last track square and nobody has captured, so the home
    // lock holds every pawn for ever.
    private static BoardState AllPawnsBeforeTheirLockedHome()
    {
        var board = new BoardState(MyGameMode.Quick, homeLock: true, [new BoardSeat(), new BoardSeat()], [0, 2]);
        foreach (var pawn in board.AllPawns) board.Place(pawn, LastTrackSquare);
        return board;
    }

    [Fact]
    public void TheHandOverFindsTheOrderWithEqualProgressInTurnOrderAndTheEndPlacesIt()
    {
        var board = AllPawnsBeforeTheirLockedHome();
        // Sorted: _BOT0 0, me 1; the local player's turn ends.
        var (flow, fx) = RecordingEffects.Start("me", ["me", "_BOT0"], first: 1, stake: 500, type: MyGameType.TwoPlayer);
        fx.Frozen = (playing, turnSeat) => new FrozenBoardCheck().Order(board, playing, turnSeat);
        flow.SendFinishTurn();
        flow.OnNextPlayerTurn(1);

        Assert.Equal([1, 0], flow.FrozenBoardPlacings);
        Assert.False(flow.FinishWindowActive);
        Assert.Equal(fx.Turns.Count, fx.Turns.Count(t => t == (1, TurnKind.Local)));
        flow.OnMatchEnded(flow.FrozenBoardPlacings);
        Assert.Equal(["me", "_BOT0"], fx.WindowFinished);
        Assert.Equal(3000 + 1000, fx.Profile.GetCoins());
        Assert.Equal(2, fx.Profile.GetTwoPlayerWins());
    }

    [Fact]
    public void AMovablePawnKeepsTheMatchGoing()
    {
        var board = AllPawnsBeforeTheirLockedHome();
        board.Place(board.Pawn(0, 3), LastTrackSquare - 1);
        Assert.Null(new FrozenBoardCheck().Order(board, [0, 1], 0));
        Assert.Null(new FrozenBoardCheck().Order(null, [0, 1], 0));
    }

    [Fact]
    public void MoreProgressPlacesFirstWhateverTheTurn()
    {
        // Master: seat 1's two joints stand one behind the other, each blocking the other, its home locked.
        var board = new BoardState(MyGameMode.Master, homeLock: true, [new BoardSeat(), new BoardSeat()], [0, 2]);
        foreach (var pawn in board.PawnsOf(0)) board.Place(pawn, LastTrackSquare);
        board.Place(board.Pawn(1, 0), LastTrackSquare - 1);
        board.Place(board.Pawn(1, 1), LastTrackSquare - 1);
        board.Place(board.Pawn(1, 2), LastTrackSquare);
        board.Place(board.Pawn(1, 3), LastTrackSquare);
        BoardState.Join(board.Pawn(1, 1), board.Pawn(1, 0));
        BoardState.Join(board.Pawn(1, 3), board.Pawn(1, 2));
        Assert.Equal([0, 1], new FrozenBoardCheck().Order(board, [0, 1], 1));
    }
}
