using Dicemarch.Game.match;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.Tests.Replays;

public class DiceCheckTests
{
    [Fact]
    public void AMatchsRealLogPassesAndCountsEverySeatsFaces()
    {
        var log = ReplayFixtures.Logged();
        var result = log.CheckDice()!;
        Assert.True(result.Passed, result.Summary);
        Assert.Equal(8, result.HumanRolls);
        Assert.Equal("All 8 rolls match.", result.Summary);
        Assert.Equal([4, 4, 4], result.FaceCounts.Select(c => c.Sum()));
        // The bot rolled 1, 2, 3, 4 from its script: counted, never checked against the seed.
        Assert.Equal([1, 1, 1, 1, 0, 0], result.FaceCounts[0]);
    }

    [Fact]
    public void ATamperedRollIsNamedByItsNumber()
    {
        var events = ReplayFixtures.Events();
        // The third human roll is ann's second (events: ann, bob, bot per round, each roll then hand-over).
        int index = events.FindIndex(6, e => e.Code == 50 && e.SenderUserId == "ann");
        var original = events[index];
        BoardEventText.TryRead(original.Content, 2, out var roll);
        events[index] = original with { Content = BoardEventText.DiceRoll(roll[0] % 6 + 1, roll[1]) };

        var result = ReplayFixtures.Logged(events).CheckDice()!;
        Assert.False(result.Passed);
        Assert.Equal(new RollMismatch(3, 1, roll[0] % 6 + 1, roll[0]), result.Mismatch);
        Assert.StartsWith("Roll 3 does not match", result.Summary);
        Assert.Equal($"Roll 3 (Ann) does not match: it showed {roll[0] % 6 + 1}, the seed gives {roll[0]}.", result.SummaryWith(["Bot", "Ann", "Bob"]));
    }

    [Theory]
    [InlineData("a different seed")]
    [InlineData("not hex")]
    [InlineData("")]
    public void ASeedThatIsNotTheCommittedOneFails(string seed)
    {
        string revealed = seed switch
        {
            "a different seed" => new string('7', MatchDice.SeedBytes * 2),
            "not hex" => new string('z', MatchDice.SeedBytes * 2),
            _ => "",
        };
        var log = ReplayFixtures.Logged();
        var result = DiceCheck.Run(log.Start!.SeedCommitment, revealed, log.Rolls, 3);
        Assert.False(result.SeedMatchesCommitment);
        Assert.False(result.Passed);
        Assert.Contains("commitment", result.Summary);
    }

    [Fact]
    public void TheLogKeepsTheRefereesOrderAndDropsRepeatsAndUnsequencedEvents()
    {
        var events = ReplayFixtures.Events(1);
        var log = new MatchLog();
        log.Add(events[0], TimeSpan.Zero); // before the start: not this match's
        log.Started(ReplayFixtures.Start);
        log.Add(events[0], TimeSpan.FromSeconds(1));
        log.Add(events[0], TimeSpan.FromSeconds(2));           // a repeat
        log.Add(new RoomEvent(175, "hi;ann", 1, "ann"), TimeSpan.FromSeconds(2)); // chat: no sequence
        log.Add(events[2], TimeSpan.FromSeconds(3));
        log.Add(events[1], TimeSpan.FromSeconds(4));           // older than the last applied
        Assert.Equal([1L, 3L], log.Events.Select(e => e.Sequence));
        Assert.Equal([1000L, 3000L], log.Events.Select(e => e.AtMilliseconds));
        Assert.Equal(2, log.Rolls.Count);
        Assert.Null(log.CheckDice());

        log.Ended(ReplayFixtures.End with { MatchId = "another" });
        Assert.Null(log.End);
    }
}
