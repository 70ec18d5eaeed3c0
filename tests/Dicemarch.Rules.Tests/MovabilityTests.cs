using Xunit;
using static Dicemarch.Rules.Tests.Positions;

namespace Dicemarch.Rules.Tests;

public class MovabilityTests
{
    [Theory]
    // Leaving the base takes a six, whatever stands on the start square.
    [InlineData(MyGameMode.Classic, "", "", "A0", 6, true)]
    [InlineData(MyGameMode.Classic, "", "", "A0", 5, false)]
    [InlineData(MyGameMode.Classic, "A1@0 B0@t0", "", "A0", 6, true)]
    // Home needs the exact count; a pawn at home never moves again.
    [InlineData(MyGameMode.Classic, "A0@53", "", "A0", 3, true)]
    [InlineData(MyGameMode.Classic, "A0@53", "", "A0", 4, false)]
    [InlineData(MyGameMode.Classic, "A0@53", "", "A0", 6, false)]
    [InlineData(MyGameMode.Classic, "A0@56", "", "A0", 1, false)]
    // The home lock keeps a seat that has not captured out of its last six entries.
    [InlineData(MyGameMode.Classic, "A0@48", "", "A0", 3, true)]
    [InlineData(MyGameMode.Master, "A0@48", "", "A0", 3, false)]
    [InlineData(MyGameMode.Quick, "A0@48", "", "A0", 3, false)]
    [InlineData(MyGameMode.Quick, "A0@48", "A", "A0", 3, true)]
    [InlineData(MyGameMode.Master, "A0@45", "", "A0", 5, true)]
    [InlineData(MyGameMode.Master, "A0@48 A1@30", "", "A1", 2, true)]
    // A joint moves only with even values, half the count.
    [InlineData(MyGameMode.Master, "A0@10 A1@10j", "", "A0", 3, false)]
    [InlineData(MyGameMode.Master, "A0@10 A1@10j", "", "A1", 4, true)]
    // A single pawn neither passes nor lands on a joint, its own seat's included.
    [InlineData(MyGameMode.Master, "A0@10 A1@10j A2@8", "", "A2", 1, true)]
    [InlineData(MyGameMode.Master, "A0@10 A1@10j A2@8", "", "A2", 2, false)]
    [InlineData(MyGameMode.Master, "A0@10 A1@10j A2@8", "", "A2", 3, false)]
    [InlineData(MyGameMode.Master, "A0@8 B0@t12 B1@t12j", "", "A0", 3, true)]
    [InlineData(MyGameMode.Master, "A0@8 B0@t12 B1@t12j", "", "A0", 4, false)]
    [InlineData(MyGameMode.Master, "A0@8 B0@t12 B1@t12j", "", "A0", 5, false)]
    // A joint may land exactly on another seat's joint, over any joints between; never on its own seat's.
    [InlineData(MyGameMode.Master, "A0@9 A1@9j B0@t10 B1@t10j B2@t12 B3@t12j", "", "A0", 2, true)]
    [InlineData(MyGameMode.Master, "A0@9 A1@9j B0@t10 B1@t10j B2@t12 B3@t12j", "", "A0", 6, true)]
    [InlineData(MyGameMode.Master, "A0@9 A1@9j B0@t10 B1@t10j B2@t12 B3@t12j", "", "A0", 4, false)]
    [InlineData(MyGameMode.Master, "A0@10 A1@10j A2@12 A3@12j", "", "A0", 4, false)]
    // Values a die cannot show are never a move.
    [InlineData(MyGameMode.Classic, "A0@10", "", "A0", 0, false)]
    [InlineData(MyGameMode.Classic, "A0@10", "", "A0", 7, false)]
    public void A_pawn_may_move_as_the_first_rule_that_applies_says(MyGameMode mode, string position, string unlocked, string pawn, int value, bool expected)
    {
        var board = MakeBoard(mode, 2, position, unlocked);

        Assert.Equal(expected, MoveRules.CanMove(board, Pawn(board, pawn), value));
    }

    [Fact]
    public void Movable_pawns_come_in_pawn_order()
    {
        var board = MakeBoard(MyGameMode.Classic, 2, "A3@4 A1@9");

        var movable = MoveRules.MovablePawns(board, 0, 6);

        Assert.Equal(["A0", "A1", "A2", "A3"], movable.Select(Name));
        Assert.Equal(["A1", "A3"], MoveRules.MovablePawns(board, 0, 2).Select(Name));
    }
}
