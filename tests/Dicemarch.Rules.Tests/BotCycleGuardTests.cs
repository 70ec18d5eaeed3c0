using Xunit;
using static Dicemarch.Rules.Tests.Positions;

namespace Dicemarch.Rules.Tests;

public class BotCycleGuardTests
{
    // Seat A is locked out on its last track square behind its own joints; seat B could leave its base with a six.
    private const string OnlyASixHelps = "A0@50 A1@50j A2@50 A3@50j B0@50 B1@23 B2@23j";

    [Fact]
    public void Bots_that_are_never_handed_the_six_they_need_repeat_their_hand_overs()
    {
        var board = MakeBoard(MyGameMode.Master, 2, OnlyASixHelps);
        var script = new BotScript([2, 4], [2f, 2f]);
        var guard = new BotCycleGuard();
        Assert.False(FrozenBoard.IsFrozen(board, [0, 1]));

        var repeated = new List<bool>();
        for (int handOver = 0; handOver < 4; handOver++)
        {
            script.TakeDelay();
            var turn = new TurnState();
            Assert.Equal(RollOutcome.NoMovablePawn, turn.AfterRoll(board, handOver % 2, script.NextValue(), isBot: true).Outcome);
            repeated.Add(guard.HasRepeated(board, script, handOver % 2, [0, 1]));
        }

        Assert.Equal([false, false, true, true], repeated);
    }

    [Fact]
    public void A_changed_board_or_another_script_phase_is_a_new_hand_over()
    {
        var board = MakeBoard(MyGameMode.Master, 2, OnlyASixHelps);
        var script = new BotScript([2, 4, 6], [2f, 2f, 2f]);
        var guard = new BotCycleGuard();

        Assert.False(guard.HasRepeated(board, script, 0, [0, 1]));
        script.TakeDelay();
        Assert.False(guard.HasRepeated(board, script, 0, [0, 1]));
        Play(board, "B3", 6);
        Assert.False(guard.HasRepeated(board, script, 0, [0, 1]));
        Assert.False(guard.HasRepeated(board, script, 1, [0, 1]));
        Assert.True(guard.HasRepeated(board, script, 1, [1, 0]));
    }

    [Fact]
    public void The_bot_match_that_would_loop_forever_ends()
    {
        // Found by the whole-match simulation: seat B only ever reads the script's entries of one parity.
        var match = new RulesOnlyMatch(MyGameMode.Master, 2, seed: 214);

        Assert.True(match.Play());
        Assert.True(match.EndedInCycle);
        Assert.Equal(2, match.Finished.Count);
    }
}
