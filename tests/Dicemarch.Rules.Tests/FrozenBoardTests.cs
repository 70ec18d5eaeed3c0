using Xunit;
using static Dicemarch.Rules.Tests.Positions;

namespace Dicemarch.Rules.Tests;

public class FrozenBoardTests
{
    private const string BothOnTheirLastTrackSquare = "A0@50 A1@50 A2@50 A3@50 B0@50 B1@50 B2@50 B3@50";

    [Fact]
    public void Two_quick_seats_on_their_last_track_square_without_a_capture_can_never_move_again()
    {
        var board = MakeBoard(MyGameMode.Quick, 2, BothOnTheirLastTrackSquare);

        Assert.True(FrozenBoard.IsFrozen(board, [0, 1]));
        // Equal progress: the seat whose turn it was finishes first.
        Assert.Equal([1, 0], FrozenBoard.FinishingOrder(board, [0, 1], currentSeat: 1));
        Assert.Equal([0, 1], FrozenBoard.FinishingOrder(board, [0, 1], currentSeat: 0));
    }

    [Theory]
    // One capture unlocks the home stretch.
    [InlineData(MyGameMode.Quick, BothOnTheirLastTrackSquare, "B")]
    // A pawn in its base can always leave with a six.
    [InlineData(MyGameMode.Quick, "A0@50 A1@50 A2@50 B0@50 B1@50 B2@50 B3@50", "")]
    // Without the home lock the stretch is always open.
    [InlineData(MyGameMode.Classic, BothOnTheirLastTrackSquare, "")]
    public void A_board_with_any_move_left_is_not_frozen(MyGameMode mode, string position, string unlocked)
    {
        var board = MakeBoard(mode, 2, position, unlocked);

        Assert.False(FrozenBoard.IsFrozen(board, [0, 1]));
    }

    [Fact]
    public void Only_seats_still_playing_count()
    {
        // Seat A could still move, but it has finished.
        var board = MakeBoard(MyGameMode.Quick, 2, "A0@56 A1@10 B0@50 B1@50 B2@50 B3@50", unlocked: "A");

        Assert.True(FrozenBoard.IsFrozen(board, [1]));
        Assert.False(FrozenBoard.IsFrozen(board, [0, 1]));
    }

    [Fact]
    public void Master_blockades_can_freeze_a_board_too()
    {
        // Each seat's joint on its last track square is locked out of the home column, and its other joint waits behind it.
        var board = MakeBoard(MyGameMode.Master, 2, "A0@50 A1@50j A2@49 A3@49j B0@50 B1@50j B2@49 B3@49j");

        Assert.True(FrozenBoard.IsFrozen(board, [0, 1]));
    }

    [Fact]
    public void Remaining_seats_finish_by_progress_ties_in_turn_order_from_the_current_seat()
    {
        var board = MakeBoard(MyGameMode.Classic, 4, "A0@10 B0@20 C0@5 C1@4 D0@20");

        // Progress: A 11, B 21, C 6 + 5 = 11, D 21.
        Assert.Equal([1, 3, 2, 0], FrozenBoard.FinishingOrder(board, [0, 1, 2, 3], currentSeat: 1));
        Assert.Equal([3, 1, 0, 2], FrozenBoard.FinishingOrder(board, [0, 1, 2, 3], currentSeat: 3));
        Assert.Equal([3, 1], FrozenBoard.FinishingOrder(board, [1, 3], currentSeat: 2));
        Assert.Equal(0, FrozenBoard.Progress(MakeBoard(MyGameMode.Classic, 2), 0));
    }
}
