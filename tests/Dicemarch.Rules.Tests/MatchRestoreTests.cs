namespace Dicemarch.Rules.Tests;

public sealed class MatchRestoreTests
{
    private static BotScript Script(int seed)
    {
        var random = new Random(seed);
        return new BotScript(Enumerable.Range(0, 100).Select(_ => random.Next(1, 7)).ToArray(),
            Enumerable.Range(0, 100).Select(_ => 2f + (float)random.NextDouble() * 0.5f).ToArray());
    }

    private static RefereeSetup Setup(MyGameMode mode, string[] seats, int number) =>
        new(mode, seats, number % seats.Length, Script(number), MatchDice.NewSeed());

    public static TheoryData<MyGameMode, string, int> Matches => new()
    {
        { MyGameMode.Classic, "A B", 1 },
        { MyGameMode.Classic, "A _BOT1 _BOT2", 2 },
        { MyGameMode.Master, "A _BOT1 B _BOT3", 3 },
        { MyGameMode.Master, "A B C", 4 },
        { MyGameMode.Quick, "A B C D", 5 },
        { MyGameMode.Quick, "_BOT0 A", 6 },
    };

    /// <summary>
    /// A whole match of humans who roll, move, hand over, idle past their turn time, go away and come
    /// back, send what is refused and now and then leave, beside bots. At every few inputs a referee is
    /// restored from the journal so far: it must stand where the original stands, and from there take
    /// every later input with the same answers to the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Matches))]
    public void A_referee_restored_from_its_journal_at_any_point_plays_on_exactly_as_the_original(MyGameMode mode, string seatList, int number)
    {
        string[] seats = seatList.Split(' ');
        var setup = Setup(mode, seats, number);
        var original = new MatchReferee(setup);
        var restored = new List<MatchReferee>();
        var random = new Random(number);
        var t = TimeSpan.Zero;
        int restores = 0;

        void Feed(Func<MatchReferee, RefereeAnswer> call)
        {
            var expected = call(original);
            foreach (var copy in restored)
            {
                var got = call(copy);
                Assert.Equal(expected.Refusal, got.Refusal);
                Assert.Equal(expected.Events, got.Events);
            }
        }

        // Some humans say they are ready, one may be away from the start: the start waits or times out.
        for (int s = 0; s < seats.Length; s++)
        {
            if (original.IsBot(s)) continue;
            int roll = random.Next(4);
            if (roll == 0) Feed(r => r.SeatAway(s, t));
            else if (roll < 3) Feed(r => r.Ready(s, t));
        }

        for (int step = 0; step < 20_000 && !original.IsOver; step++)
        {
            if (step % 3 == 1)
            {
                var copy = MatchReferee.Restore(setup with { BotScript = Script(number) }, original.Journal);
                AssertSame(original, copy);
                restored.Add(copy);
                restores++;
            }
            int seat = original.CurrentSeat;
            bool humanInTurn = original.Started && !original.IsBot(seat) && !original.HasLeft(seat) && !original.IsAway(seat);
            int choice = random.Next(100);
            var due = original.NextDue ?? throw new InvalidOperationException("the referee stalled");
            var soon = t + TimeSpan.FromSeconds(0.3);
            if (humanInTurn && choice < 80 && soon < due)
            {
                t = soon;
                var act = t;
                if (original.RollDue) Feed(r => r.Submit(seat, MatchEventCodes.DiceRoll, $"1;{seat}", null, act));
                else if (original.MoveDue)
                {
                    var movable = original.Board.PawnsOf(seat).Where(p => MoveRules.CanMove(original.Board, p, original.Rolled)).ToList();
                    string move = BoardEventText.PawnMove(movable[random.Next(movable.Count)].Index, seat, original.Rolled);
                    Feed(r => r.Submit(seat, MatchEventCodes.PawnMove, move, null, act));
                }
                else Feed(r => r.Submit(seat, MatchEventCodes.NextPlayerTurn, null, seat, act));
            }
            else if (choice is >= 80 and < 86)
            {
                // Another seat forges a roll: refused, and nothing of it may reach the journal.
                int other = (seat + 1) % seats.Length;
                var act = t;
                Feed(r => r.Submit(other, MatchEventCodes.DiceRoll, $"6;{other}", null, act));
            }
            else if (choice is >= 86 and < 95 && Human(original, random) is { } moving)
            {
                var act = t;
                if (original.IsAway(moving)) Feed(r => r.SeatBack(moving, act));
                else Feed(r => r.SeatAway(moving, act));
            }
            else if (choice == 95 && random.Next(4) == 0 && HumansLeft(original) > 1 && Human(original, random) is { } leaving)
            {
                var act = t;
                Feed(r => r.SeatLeft(leaving, act));
            }
            else
            {
                // Nobody does anything until the referee's next step: a bot's action or a time-out.
                t = due;
                var act = t;
                Feed(r => r.Tick(act));
            }
        }

        Assert.True(original.IsOver, "the match did not end");
        Assert.True(restores > 10, $"only {restores} restores");
        Assert.All(restored, copy => AssertSame(original, copy));
        Assert.All(restored, copy => Assert.Equal(original.Journal, copy.Journal));
        Assert.Contains(original.Journal, i => i.Kind == RefereeInputKind.Tick);
        Assert.Contains(original.Journal, i => i.Kind == RefereeInputKind.SeatAway);
        Assert.DoesNotContain(original.Journal, i => i.Code == MatchEventCodes.DiceRoll && i.Text!.StartsWith('6'));
    }

    [Fact]
    public void A_journal_that_does_not_fit_its_setup_or_goes_back_in_time_is_not_restored()
    {
        var setup = Setup(MyGameMode.Classic, ["A", "B"], 8);
        var referee = new MatchReferee(setup);
        referee.Ready(0, TimeSpan.Zero);
        referee.Ready(1, TimeSpan.Zero);
        referee.Submit(0, MatchEventCodes.DiceRoll, "1;0", null, TimeSpan.FromSeconds(1));
        Assert.Equal(3, referee.Journal.Count);

        var fresh = () => setup with { BotScript = Script(8) };
        // The roll taken by seat 0 is out of turn for a match that seat 1 begins.
        Assert.Throws<InvalidDataException>(() => MatchReferee.Restore(fresh() with { FirstSeat = 1 }, referee.Journal));
        Assert.Throws<InvalidDataException>(() => MatchReferee.Restore(fresh(), referee.Journal.Reverse()));
        Assert.Throws<InvalidDataException>(() => MatchReferee.Restore(fresh(), [new RefereeInput((RefereeInputKind)9, TimeSpan.Zero)]));
        // A script the original has read from already would play the bots differently.
        var read = Script(8);
        read.TakeDelay();
        Assert.Throws<ArgumentException>(() => MatchReferee.Restore(setup with { BotScript = read }, referee.Journal));
        AssertSame(referee, MatchReferee.Restore(fresh(), referee.Journal));
    }

    private static int HumansLeft(MatchReferee referee) =>
        Enumerable.Range(0, referee.SeatIds.Count).Count(s => !referee.IsBot(s) && !referee.HasLeft(s));

    private static int? Human(MatchReferee referee, Random random)
    {
        var humans = Enumerable.Range(0, referee.SeatIds.Count).Where(s => !referee.IsBot(s) && !referee.HasLeft(s)).ToList();
        return humans.Count == 0 ? null : humans[random.Next(humans.Count)];
    }

    private static void AssertSame(MatchReferee expected, MatchReferee actual)
    {
        Assert.Equal(expected.Log, actual.Log);
        Assert.Equal(expected.Digest, actual.Digest);
        Assert.Equal(expected.NextDue, actual.NextDue);
        Assert.Equal((expected.Started, expected.IsOver, expected.CurrentSeat, expected.HumanRolls, expected.LastSequence),
            (actual.Started, actual.IsOver, actual.CurrentSeat, actual.HumanRolls, actual.LastSequence));
        Assert.Equal((expected.RollDue, expected.MoveDue, expected.Rolled), (actual.RollDue, actual.MoveDue, actual.Rolled));
        Assert.Equal(expected.FinishingOrder, actual.FinishingOrder);
        Assert.Equal(expected.PlayingSeats, actual.PlayingSeats);
        for (int s = 0; s < expected.SeatIds.Count; s++)
            Assert.Equal((expected.IsAway(s), expected.HasLeft(s)), (actual.IsAway(s), actual.HasLeft(s)));
    }
}
