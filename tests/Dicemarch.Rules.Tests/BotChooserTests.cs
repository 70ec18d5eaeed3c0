using Xunit;
using static Dicemarch.Rules.Tests.Positions;

namespace Dicemarch.Rules.Tests;

public class BotChooserTests
{
    [Theory]
    [InlineData(MyGameMode.Classic, "", "", "A0", 6, 300)]
    [InlineData(MyGameMode.Classic, "", "", "A0", 3, 0)]
    [InlineData(MyGameMode.Quick, "A0@10", "A", "A0", 2, 500)]
    [InlineData(MyGameMode.Quick, "A0@53", "A", "A0", 3, 500)]
    [InlineData(MyGameMode.Classic, "A0@53", "", "A0", 3, 1000)]
    [InlineData(MyGameMode.Classic, "A0@5", "", "A0", 3, 400)]
    [InlineData(MyGameMode.Classic, "A0@5 A1@9", "", "A0", 4, 700)]
    // The score ignores the mode's capture rules: two pawns of one seat still score as a target.
    [InlineData(MyGameMode.Classic, "A0@5 B0@t9 B1@t9", "", "A0", 4, 500)]
    [InlineData(MyGameMode.Classic, "A0@8", "", "A0", 2, -100)]
    [InlineData(MyGameMode.Classic, "A0@9", "", "A0", 2, 0)]
    // A joint looks at the square half the value ahead.
    [InlineData(MyGameMode.Master, "A0@6 A1@6j", "", "A0", 4, 400)]
    public void A_move_scores_by_the_first_line_that_applies(MyGameMode mode, string position, string unlocked, string pawn, int steps, int score)
    {
        var board = MakeBoard(mode, 2, position, unlocked);

        Assert.Equal(score, BotChooser.Score(board, Pawn(board, pawn), steps));
    }

    [Theory]
    // 300 (leave base), 0 and 700: the 700 pawn.
    [InlineData(MyGameMode.Classic, "A1@9 A2@10 A3@16", "", 6, "A2")]
    // Two pawns both going home: the earlier one.
    [InlineData(MyGameMode.Classic, "A2@53 A3@53", "", 3, "A2")]
    // Quick after a capture: every pawn on the board scores 500, so the earliest on the board moves, not the one that could go home.
    [InlineData(MyGameMode.Quick, "A1@20 A3@50", "A", 6, "A1")]
    public void A_bot_moves_its_best_scoring_pawn_the_earliest_on_a_tie(MyGameMode mode, string position, string unlocked, int value, string chosen)
    {
        var board = MakeBoard(mode, 2, position, unlocked);
        var turn = new TurnState();

        var decision = turn.AfterRoll(board, 0, value, isBot: true);

        Assert.Equal(RollOutcome.BotChoice, decision.Outcome);
        Assert.Equal(chosen, Name(decision.Pawn!));
    }
}
