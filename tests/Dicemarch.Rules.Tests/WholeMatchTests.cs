using Xunit;
using Xunit.Abstractions;

namespace Dicemarch.Rules.Tests;

public class WholeMatchTests(ITestOutputHelper output)
{
    private const int Matches = 200;

    [Theory]
    [InlineData(MyGameMode.Classic, 2)]
    [InlineData(MyGameMode.Classic, 4)]
    [InlineData(MyGameMode.Master, 2)]
    [InlineData(MyGameMode.Master, 4)]
    [InlineData(MyGameMode.Quick, 2)]
    [InlineData(MyGameMode.Quick, 4)]
    public void Every_match_of_bots_ends_in_a_finish_or_on_a_frozen_board(MyGameMode mode, int seats)
    {
        int frozen = 0, cycles = 0, turns = 0;
        for (int seed = 0; seed < Matches; seed++)
        {
            var match = new RulesOnlyMatch(mode, seats, seed);

            Assert.True(match.Play(), $"{mode} match {seed} of {seats} seats was still going after {RulesOnlyMatch.TurnLimit} turns");

            Assert.Equal(Enumerable.Range(0, seats), match.Finished.Order());
            if (match.EndedFrozen) frozen++;
            if (match.EndedInCycle) cycles++;
            turns += match.Turns;
        }
        output.WriteLine($"{mode} {seats} seats: {frozen} of {Matches} frozen, {cycles} in a cycle, {turns / Matches} turns a match");
    }
}
