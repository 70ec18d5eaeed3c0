using Xunit;
using static Dicemarch.Rules.Tests.Positions;

namespace Dicemarch.Rules.Tests;

public class TurnTests
{
    [Theory]
    [InlineData(MyGameMode.Classic, "", 6, false, RollOutcome.PlayerChoice, "A0 A1 A2 A3", null)]
    [InlineData(MyGameMode.Classic, "", 6, true, RollOutcome.BotChoice, "A0 A1 A2 A3", "A0")]
    [InlineData(MyGameMode.Classic, "", 5, false, RollOutcome.NoMovablePawn, "", null)]
    [InlineData(MyGameMode.Classic, "A2@10", 3, false, RollOutcome.ForcedMove, "A2", "A2")]
    // A joint alone is forced, moved through the pawn that does not lead it.
    [InlineData(MyGameMode.Master, "A0@10 A1@10j", 4, true, RollOutcome.ForcedMove, "A0 A1", "A0")]
    [InlineData(MyGameMode.Master, "A1@10 A0@10j", 4, false, RollOutcome.ForcedMove, "A0 A1", "A1")]
    // Two pawns that are not one joint are a real choice.
    [InlineData(MyGameMode.Classic, "A0@10 A1@20", 3, false, RollOutcome.PlayerChoice, "A0 A1", null)]
    // A six nothing can use still passes the turn.
    [InlineData(MyGameMode.Classic, "A0@52 A1@53 A2@54 A3@55", 6, false, RollOutcome.NoMovablePawn, "", null)]
    public void A_roll_leads_to_a_forced_move_a_choice_or_nothing(MyGameMode mode, string position, int value, bool bot,
        RollOutcome outcome, string movable, string? pawn)
    {
        var board = MakeBoard(mode, 2, position);
        var turn = new TurnState();

        var decision = turn.AfterRoll(board, 0, value, bot);

        Assert.Equal(outcome, decision.Outcome);
        Assert.Equal(movable, string.Join(" ", decision.Movable.Select(Name)));
        Assert.Equal(pawn, decision.Pawn is null ? null : Name(decision.Pawn));
        Assert.Equal(value, turn.Steps);
    }

    [Fact]
    public void The_third_six_in_a_row_moves_nothing_and_a_new_turn_counts_again()
    {
        var board = MakeBoard(MyGameMode.Classic, 2, "A0@10");
        var turn = new TurnState();
        turn.BeginTurn();

        var outcomes = new List<RollOutcome>();
        for (int roll = 0; roll < 3; roll++)
        {
            turn.BeginRoll();
            outcomes.Add(turn.AfterRoll(board, 0, 6, isBot: false).Outcome);
        }

        Assert.Equal([RollOutcome.PlayerChoice, RollOutcome.PlayerChoice, RollOutcome.ThirdSix], outcomes);
        Assert.False(turn.NextShotPossible);
        turn.BeginTurn();
        Assert.Equal(RollOutcome.PlayerChoice, turn.AfterRoll(board, 0, 6, isBot: false).Outcome);
        Assert.Equal(1, turn.SixStepsCount);
    }

    [Fact]
    public void Any_other_value_breaks_a_run_of_sixes()
    {
        var board = MakeBoard(MyGameMode.Classic, 2, "A0@10");
        var turn = new TurnState();

        foreach (int value in new[] { 6, 6, 2, 6, 6 }) turn.AfterRoll(board, 0, value, isBot: true);

        Assert.Equal(2, turn.SixStepsCount);
        turn.AfterRoll(board, 0, 3, isBot: true);
        Assert.Equal(0, turn.SixStepsCount);
        Assert.False(turn.NextShotPossible);
    }

    [Theory]
    // A six, a capture and a pawn home each earn a roll; six and capture together earn just one.
    [InlineData("A0@5", 4, true, MoveContinuation.EndTurn)]
    [InlineData("A0@5", 6, true, MoveContinuation.RollAgain)]
    [InlineData("A0@5 B0@t9", 4, true, MoveContinuation.RollAgain)]
    [InlineData("A0@3 B0@t9", 6, true, MoveContinuation.RollAgain)]
    [InlineData("A0@53", 3, true, MoveContinuation.RollAgain)]
    [InlineData("A0@5 B0@t9", 4, false, MoveContinuation.RemoteMove)]
    public void After_a_move_the_turn_goes_on_with_another_roll_or_ends(string position, int value, bool ownMove, MoveContinuation expected)
    {
        var board = MakeBoard(MyGameMode.Classic, 2, position);
        var turn = new TurnState();
        turn.BeginRoll();
        var decision = turn.AfterRoll(board, 0, value, isBot: true);

        var arrival = Play(board, Name(decision.Pawn!), value, countedHere: ownMove);

        Assert.Equal(expected, turn.AfterArrival(arrival, ownMove));
    }

    [Fact]
    public void A_seat_finishing_takes_no_extra_roll()
    {
        var board = MakeBoard(MyGameMode.Quick, 2, "A0@53", unlocked: "A");
        var turn = new TurnState();
        turn.AfterRoll(board, 0, 3, isBot: true);

        var arrival = Play(board, "A0", 3);

        Assert.Equal(MoveContinuation.SeatFinished, turn.AfterArrival(arrival, ownMove: true));
        Assert.False(turn.NextShotPossible);
    }
}
