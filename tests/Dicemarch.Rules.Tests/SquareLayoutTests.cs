using Xunit;
using static Dicemarch.Rules.Tests.Positions;

namespace Dicemarch.Rules.Tests;

public class SquareLayoutTests
{
    [Theory]
    [InlineData("A0@8", new[] { 0f }, 1f)]
    [InlineData("A0@8 A1@8", new[] { -5f, 5f }, 0.95f)]
    [InlineData("A0@8 A1@8 A2@8", new[] { -6.6666665f, 0f, 6.6666665f }, 0.9f)]
    [InlineData("A0@8 A1@8 A2@8 A3@8", new[] { -7.5f, -2.5f, 2.5f, 7.5f }, 0.85f)]
    public void Pawns_on_a_square_spread_out_and_shrink(string position, float[] offsets, float size)
    {
        var board = MakeBoard(MyGameMode.Classic, 2, position);

        var layout = SquareLayout.Arrange(board.Track[8], localSeat: 0);

        Assert.Equal(offsets, layout.Placements.Select(p => p.OffsetX), new FloatTolerance());
        Assert.All(layout.Placements, p => Assert.Equal(size, p.SizeFactor, 5));
    }

    [Fact]
    public void The_local_player_stands_rightmost_and_on_top_the_others_in_reverse_arrival()
    {
        // A protected square holds any number of pawns of any colours side by side.
        var board = MakeBoard(MyGameMode.Classic, 4, "B0@t8 C0@t8 A0@2", localSeat: 0);

        var arrival = Play(board, "A0", 6);

        Assert.Empty(arrival.Captured);
        var layout = arrival.Arrangements.Single();
        Assert.Equal(["C0", "B0", "A0"], layout.Placements.Select(p => Name(p.Pawn)));
        Assert.Equal(["A0", "B0", "C0"], SquareLayout.Arrange(board.Track[8], localSeat: 2).Placements.Select(p => Name(p.Pawn)));
    }

    [Fact]
    public void The_pawn_left_behind_returns_to_the_centre_at_full_size()
    {
        var board = MakeBoard(MyGameMode.Classic, 2, "A0@10 B0@t10");

        var move = PawnMover.StartMove(board, Pawn(board, "A0"), 2, countedHere: true);

        var left = Assert.Single(move.Lifts).Placements.Single();
        Assert.Equal(("B0", 0f, 1f), (Name(left.Pawn), left.OffsetX, left.SizeFactor));
    }

    [Fact]
    public void Removing_a_pawn_that_is_not_on_a_square_changes_nothing()
    {
        var board = MakeBoard(MyGameMode.Classic, 2, "A0@10 A1@10");

        board.Track[10].RemovePawn(Pawn(board, "A2"));

        Assert.Equal("A0 A1", On(board.Track[10]));
        Assert.Empty(SquareLayout.Arrange(board.Track[11], 0).Placements);
    }

    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-4f;
        public int GetHashCode(float obj) => 0;
    }
}
