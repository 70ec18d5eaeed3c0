namespace Dicemarch.Rules.Tests;

public sealed class MatchRefereeTests
{
    private static readonly TimeSpan Zero = TimeSpan.Zero;

    private static TimeSpan At(double seconds) => TimeSpan.FromSeconds(seconds);

    private static BotScript Script(int seed = 5)
    {
        var random = new Random(seed);
        var values = Enumerable.Range(0, 100).Select(_ => random.Next(1, 7)).ToArray();
        var delays = Enumerable.Range(0, 100).Select(_ => 2f + (float)random.NextDouble() * 0.5f).ToArray();
        return new BotScript(values, delays);
    }

    // A seed whose first human rolls are the given faces, found by counting up: tests need known dice.
    private static byte[] SeedRolling(params int[] faces)
    {
        for (int n = 0; ; n++)
        {
            var seed = new byte[MatchDice.SeedBytes];
            BitConverter.TryWriteBytes(seed, n);
            bool all = true;
            for (int k = 0; k < faces.Length && all; k++) all = MatchDice.Face(seed, k + 1) == faces[k];
            if (all) return seed;
        }
    }

    private static MatchReferee Started(string[] seats, byte[] seed, MyGameMode mode = MyGameMode.Classic, int first = 0)
    {
        var referee = new MatchReferee(new RefereeSetup(mode, seats, first, Script(), seed));
        for (int s = 0; s < seats.Length; s++)
            if (!referee.IsBot(s)) Assert.Null(referee.Ready(s, Zero).Refusal);
        Assert.True(referee.Started);
        return referee;
    }

    [Theory]
    [InlineData("roll out of turn")]
    [InlineData("roll for another seat")]
    [InlineData("second roll without a six")]
    [InlineData("move longer than the roll")]
    [InlineData("move before rolling")]
    [InlineData("move of a pawn that cannot move")]
    [InlineData("move of a pawn outside the match")]
    [InlineData("move of another seat's pawn")]
    [InlineData("hand-over during another seat's turn")]
    [InlineData("hand-over with a roll due")]
    [InlineData("hand-over with a move due")]
    [InlineData("finish with pawns on the board")]
    [InlineData("finish of another seat")]
    [InlineData("removal")]
    [InlineData("unknown board code")]
    [InlineData("unreadable roll")]
    [InlineData("request from a bot's seat")]
    public void A_forged_or_out_of_turn_request_is_refused_and_nothing_is_relayed(string request)
    {
        // Seat 0 ("A") rolls a 4 first; its pawn 0 stands on square 10, so only that pawn can move 4.
        var referee = Started(["A", "B", "_BOT2"], SeedRolling(4, 2));
        Positions.Place(referee.Board, "A0@10");
        if (request is "second roll without a six" or "move longer than the roll" or "move of a pawn that cannot move"
            or "move of a pawn outside the match" or "move of another seat's pawn" or "hand-over with a move due")
            Assert.Single(referee.Submit(0, MatchEventCodes.DiceRoll, "6;0", null, At(1)).Events);
        long sequence = referee.LastSequence;
        string digest = referee.Digest;

        var answer = request switch
        {
            "roll out of turn" => referee.Submit(1, MatchEventCodes.DiceRoll, "3;1", null, At(2)),
            "roll for another seat" => referee.Submit(1, MatchEventCodes.DiceRoll, "3;0", null, At(2)),
            "second roll without a six" => referee.Submit(0, MatchEventCodes.DiceRoll, "6;0", null, At(2)),
            "move longer than the roll" => referee.Submit(0, MatchEventCodes.PawnMove, "0;0;6", null, At(2)),
            "move before rolling" => referee.Submit(0, MatchEventCodes.PawnMove, "0;0;4", null, At(2)),
            "move of a pawn that cannot move" => referee.Submit(0, MatchEventCodes.PawnMove, "1;0;4", null, At(2)),
            "move of a pawn outside the match" => referee.Submit(0, MatchEventCodes.PawnMove, "4;0;4", null, At(2)),
            "move of another seat's pawn" => referee.Submit(0, MatchEventCodes.PawnMove, "0;1;4", null, At(2)),
            "hand-over during another seat's turn" => referee.Submit(1, MatchEventCodes.NextPlayerTurn, null, 1, At(2)),
            "hand-over with a roll due" => referee.Submit(0, MatchEventCodes.NextPlayerTurn, null, 0, At(2)),
            "hand-over with a move due" => referee.Submit(0, MatchEventCodes.NextPlayerTurn, null, 0, At(2)),
            "finish with pawns on the board" => referee.Submit(0, MatchEventCodes.FinishedGame, "A", null, At(2)),
            "finish of another seat" => referee.Submit(0, MatchEventCodes.FinishedGame, "B", null, At(2)),
            "removal" => referee.Submit(0, MatchEventCodes.PawnRemove, "1;0", null, At(2)),
            "unknown board code" => referee.Submit(0, 53, "0;0", null, At(2)),
            "unreadable roll" => referee.Submit(0, MatchEventCodes.DiceRoll, "six", null, At(2)),
            "request from a bot's seat" => referee.Submit(2, MatchEventCodes.DiceRoll, "3;2", null, At(2)),
            _ => throw new ArgumentOutOfRangeException(nameof(request)),
        };

        Assert.False(string.IsNullOrWhiteSpace(answer.Refusal));
        Assert.Empty(answer.Events);
        Assert.Equal(sequence, referee.LastSequence);
        Assert.Equal(sequence, referee.Log.Count);
        Assert.Equal(digest, referee.Digest);
        Assert.Equal("A0@10", PawnsOnBoard(referee.Board));
    }

    [Fact]
    public void Refusals_name_the_rule_that_was_broken()
    {
        var referee = Started(["A", "B"], SeedRolling(4));
        Positions.Place(referee.Board, "A0@10");
        Assert.Equal("Not your turn.", referee.Submit(1, MatchEventCodes.DiceRoll, "3;1", null, At(1)).Refusal);
        Assert.Equal("A roll is due.", referee.Submit(0, MatchEventCodes.NextPlayerTurn, null, 0, At(1)).Refusal);
        Assert.Null(referee.Submit(0, MatchEventCodes.DiceRoll, "1;0", null, At(1)).Refusal);
        Assert.Equal("No roll is due.", referee.Submit(0, MatchEventCodes.DiceRoll, "1;0", null, At(2)).Refusal);
        Assert.Equal("That pawn cannot move 4.", referee.Submit(0, MatchEventCodes.PawnMove, "1;0;4", null, At(2)).Refusal);
        Assert.Equal("The roll was 4.", referee.Submit(0, MatchEventCodes.PawnMove, "0;0;5", null, At(2)).Refusal);
    }

    [Fact]
    public void A_human_roll_is_drawn_from_the_seed_whatever_the_device_named_and_a_legal_move_is_played()
    {
        var seed = SeedRolling(6, 3);
        var referee = Started(["A", "B"], seed);

        var roll = referee.Submit(0, MatchEventCodes.DiceRoll, "1;0", null, At(1));
        var e = Assert.Single(roll.Events);
        Assert.Equal(new RefereeEvent(1, MatchEventCodes.DiceRoll, "6;0", null, 0, false, At(1)), e);

        var move = referee.Submit(0, MatchEventCodes.PawnMove, "2;0;6", null, At(2));
        Assert.Equal("2;0;6", Assert.Single(move.Events).Text);
        Assert.Equal("A2@0", PawnsOnBoard(referee.Board));

        // The six earned another roll, drawn as roll number 2.
        Assert.Equal("3;0", Assert.Single(referee.Submit(0, MatchEventCodes.DiceRoll, "6;0", null, At(3)).Events).Text);
        Assert.Equal(2, referee.HumanRolls);
    }

    [Fact]
    public void The_match_starts_when_every_present_human_is_ready_or_when_the_start_wait_runs_out()
    {
        var setup = new RefereeSetup(MyGameMode.Classic, ["A", "B", "C"], 1, Script(), SeedRolling());
        var waiting = new MatchReferee(setup);
        waiting.Ready(0, At(1));
        Assert.False(waiting.Started);
        Assert.Equal("The match has not started.", waiting.Submit(1, MatchEventCodes.DiceRoll, "1;1", null, At(2)).Refusal);
        // An away seat is not waited for.
        waiting.SeatAway(2, At(3));
        Assert.False(waiting.Started);
        waiting.Ready(1, At(4));
        Assert.True(waiting.Started);
        Assert.Equal(1, waiting.CurrentSeat);

        var late = new MatchReferee(setup);
        Assert.Equal(At(20), late.NextDue);
        late.Tick(At(19.9));
        Assert.False(late.Started);
        late.Tick(At(20));
        Assert.True(late.Started);
        Assert.Equal(At(20) + At(23), late.NextDue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_idle_or_away_humans_turn_is_handed_on_23_seconds_after_its_last_action(bool away)
    {
        var referee = Started(["A", "B"], SeedRolling(2));
        if (away) Assert.Null(referee.SeatAway(0, At(1)).Refusal);
        Assert.Equal(At(23), referee.NextDue);
        Assert.Empty(referee.Tick(At(22.9)).Events);

        var handOver = Assert.Single(referee.Tick(At(23)).Events);
        Assert.Equal((MatchEventCodes.NextPlayerTurn, (int?)0, true), (handOver.Code, handOver.Number, handOver.ByReferee));
        Assert.Equal(1, referee.CurrentSeat);

        // A roll starts the count again once the die has settled: B rolls a 2 with every pawn in base.
        referee.Submit(1, MatchEventCodes.DiceRoll, "1;1", null, At(30));
        Assert.Equal(At(30 + MatchPacing.RollSeconds + 23), referee.NextDue);
        Assert.Empty(referee.Tick(At(53)).Events);
        Assert.Equal(1, Assert.Single(referee.Tick(At(53.5)).Events).Number);

        // Back within the window, the seat plays on as before.
        if (away) Assert.Same(RefereeAnswer.Nothing, referee.SeatBack(0, At(54)));
        Assert.False(referee.IsAway(0));
        Assert.Null(referee.Submit(0, MatchEventCodes.DiceRoll, "1;0", null, At(55)).Refusal);
    }

    [Fact]
    public void A_device_may_hand_on_its_own_turn_once_its_turn_time_has_run_out()
    {
        var referee = Started(["A", "B"], SeedRolling(2));
        Assert.Equal("A roll is due.", referee.Submit(0, MatchEventCodes.NextPlayerTurn, null, 0, At(19.9)).Refusal);
        var answer = referee.Submit(0, MatchEventCodes.NextPlayerTurn, null, 0, At(20.2));
        Assert.False(Assert.Single(answer.Events).ByReferee);
        Assert.Equal(1, referee.CurrentSeat);
    }

    [Fact]
    public void When_one_of_two_humans_leaves_the_other_is_first_and_the_seed_is_revealed()
    {
        var seed = SeedRolling(6);
        var referee = Started(["A", "B"], seed, MyGameMode.Master);
        Positions.Place(referee.Board, "A0@10 A1@10j A2@20");

        var answer = referee.SeatLeft(0, At(5));

        // The leaving seat's pawns go back to base (a joint at once), then the turn and the place go on.
        Assert.Equal(
            ["52 0;0", "52 0;2", "172 0", "178 B"],
            answer.Events.Select(e => $"{e.Code} {e.Text ?? e.Number?.ToString()}").ToArray());
        Assert.All(answer.Events, e => Assert.True(e.ByReferee));
        Assert.Equal("", PawnsOnBoard(referee.Board));
        Assert.True(referee.IsOver);
        Assert.Equal([1], referee.FinishingOrder);
        Assert.Equal(seed, referee.RevealedSeed);
        Assert.True(MatchDice.Matches(referee.RevealedSeed!, referee.Commitment));
        Assert.Null(referee.NextDue);
        Assert.Equal("The match is over.", referee.Submit(1, MatchEventCodes.DiceRoll, "1;1", null, At(6)).Refusal);
    }

    [Fact]
    public void A_seat_that_leaves_stops_playing_and_only_its_own_turn_is_handed_on()
    {
        var referee = new MatchReferee(new RefereeSetup(MyGameMode.Classic, ["A", "B", "C", "D"], 0, Script(), SeedRolling()));
        for (int s = 1; s < 4; s++) referee.Ready(s, Zero);
        Assert.False(referee.Started);

        // Before the start only the index moves on, and the others being ready, the match starts with B.
        Assert.Empty(referee.SeatLeft(0, At(1)).Events);
        Assert.True(referee.Started);
        Assert.Equal(1, referee.CurrentSeat);
        Assert.Equal(At(1 + 23), referee.NextDue);

        // C leaves during B's turn: its pawn goes back to base, the turn stays with B.
        Positions.Place(referee.Board, "C2@7");
        var other = referee.SeatLeft(2, At(2));
        Assert.Equal(["52 2;2"], other.Events.Select(e => $"{e.Code} {e.Text}"));
        Assert.Equal(1, referee.CurrentSeat);

        // B leaves in its own turn: handed on by the referee, past the seats that left, to D; D is alone and first.
        var own = referee.SeatLeft(1, At(3));
        Assert.Equal(["172 1", "178 D"], own.Events.Select(e => $"{e.Code} {e.Number?.ToString() ?? e.Text}"));
        Assert.Equal(3, referee.CurrentSeat);
        Assert.Equal([3], referee.FinishingOrder);
        Assert.Equal([1L, 2, 3], referee.Log.Select(e => e.Sequence));
        Assert.Same(RefereeAnswer.Nothing, referee.SeatLeft(1, At(4)));
    }

    [Fact]
    public void Bots_play_on_after_one_human_leaves_and_the_match_ends_when_every_human_has_left()
    {
        var referee = Started(["A", "B", "_BOT2", "_BOT3"], SeedRolling(2), first: 2);
        var device = new RelayedMatch(referee, SeedRolling(2), Script(), Zero);
        device.Apply(referee.Tick(At(10)));
        Assert.True(referee.LastSequence > 0);

        device.SeatLeft(1);
        device.Apply(referee.SeatLeft(1, At(10)));
        Assert.False(referee.IsOver);
        Assert.Equal([0, 2, 3], referee.PlayingSeats);
        Assert.Equal(device.Digest, referee.Digest);

        device.SeatLeft(0);
        var last = referee.SeatLeft(0, At(11));
        device.Apply(last);
        Assert.True(referee.IsOver);
        // The bots still playing take the places, more progress first; the humans who left take none.
        Assert.Equal(2, referee.FinishingOrder.Count);
        Assert.Equal([2, 3], referee.FinishingOrder.Order());
        Assert.Equal(device.Digest, referee.Digest);
        Assert.Empty(referee.Tick(At(100)).Events);
    }

    [Fact]
    public void After_the_only_human_finishes_the_bots_play_the_match_out_while_the_human_watches()
    {
        // Quick: one pawn home finishes. A (seat 0) stands 3 short of home with its home unlocked and rolls a 3.
        var seed = SeedRolling(3);
        var referee = Started(["A", "_BOT1", "_BOT2", "_BOT3"], seed, MyGameMode.Quick);
        var device = new RelayedMatch(referee, seed, Script(), Zero);
        referee.Board.Seats[0].CanEnterHome = true;
        device.Board.Seats[0].CanEnterHome = true;
        int nearHome = referee.Board.Pawn(0, 0).HomePosition - 3;
        Positions.Place(referee.Board, $"A0@{nearHome}");
        Positions.Place(device.Board, $"A0@{nearHome}");

        device.Apply(referee.Submit(0, MatchEventCodes.DiceRoll, "1;0", null, At(1)));
        var finish = referee.Submit(0, MatchEventCodes.PawnMove, "0;0;3", null, At(2));
        device.Apply(finish);
        Assert.Equal([MatchEventCodes.PawnMove, MatchEventCodes.FinishedGame, MatchEventCodes.NextPlayerTurn], finish.Events.Select(e => e.Code));
        // The device's own finish report and hand-over add nothing.
        Assert.Same(RefereeAnswer.Nothing, referee.Submit(0, MatchEventCodes.FinishedGame, "A", null, At(2.1)));
        Assert.Same(RefereeAnswer.Nothing, referee.Submit(0, MatchEventCodes.NextPlayerTurn, null, 0, At(2.1)));

        for (int i = 0; i < 100_000 && referee.NextDue is { } due; i++)
        {
            device.Apply(referee.Tick(due));
            Assert.Equal(referee.Digest, device.Digest);
        }
        Assert.True(referee.IsOver);
        Assert.Equal(0, referee.FinishingOrder[0]);
        Assert.Equal([0, 1, 2, 3], referee.FinishingOrder.Order());
        Assert.Equal(referee.FinishingOrder, device.Finished);
    }

    [Fact]
    public void The_last_human_leaving_after_finishing_ends_a_bots_only_match_at_once()
    {
        var seed = SeedRolling(3);
        var referee = Started(["A", "_BOT1", "_BOT2"], seed, MyGameMode.Quick);
        referee.Board.Seats[0].CanEnterHome = true;
        Positions.Place(referee.Board, $"A0@{referee.Board.Pawn(0, 0).HomePosition - 3}");
        referee.Submit(0, MatchEventCodes.DiceRoll, "1;0", null, At(1));
        referee.Submit(0, MatchEventCodes.PawnMove, "0;0;3", null, At(2));
        Assert.False(referee.IsOver);

        var answer = referee.SeatLeft(0, At(3));
        Assert.True(referee.IsOver);
        Assert.Equal([MatchEventCodes.FinishedGame, MatchEventCodes.FinishedGame], answer.Events.Select(e => e.Code));
        Assert.Equal(0, referee.FinishingOrder[0]);
        Assert.Equal(3, referee.FinishingOrder.Count);
    }

    [Theory]
    [InlineData(MyGameMode.Classic, 1)]
    [InlineData(MyGameMode.Master, 2)]
    [InlineData(MyGameMode.Quick, 3)]
    public void A_whole_match_of_two_humans_and_two_bots_stays_in_step_with_a_device_that_applies_the_relayed_events(MyGameMode mode, int seedNumber)
    {
        var seed = new byte[MatchDice.SeedBytes];
        seed[0] = (byte)seedNumber;
        var seats = TurnOrder.SortByPlayerId(["bob", "_BOT3", "alice", "_BOT1"], id => id);
        var referee = Started([.. seats], seed, mode, first: 3);
        var device = new RelayedMatch(referee, seed, Script(), Zero);
        var choice = new Random(seedNumber);
        var t = Zero;
        int humanRolls = 0, botRolls = 0;

        for (int step = 0; step < 200_000 && !referee.IsOver; step++)
        {
            RefereeAnswer answer;
            int seat = device.Current;
            if (!referee.IsBot(seat) && device.Owed != RefereePhaseOwed.Nothing)
            {
                // The human's device answers at once: a roll, a legal pawn, or the hand-over.
                t += TimeSpan.FromSeconds(0.3);
                answer = device.Owed switch
                {
                    RefereePhaseOwed.Roll => referee.Submit(seat, MatchEventCodes.DiceRoll, $"1;{seat}", null, t),
                    RefereePhaseOwed.Move => referee.Submit(seat, MatchEventCodes.PawnMove,
                        BoardEventText.PawnMove(device.Movable[choice.Next(device.Movable.Count)].Index, seat, device.Rolled), null, t),
                    _ => referee.Submit(seat, MatchEventCodes.NextPlayerTurn, null, seat, t),
                };
            }
            else
            {
                t = referee.NextDue ?? throw new InvalidOperationException("the referee stalled");
                answer = referee.Tick(t);
            }
            foreach (var e in answer.Events)
            {
                if (e.Code == MatchEventCodes.DiceRoll && referee.IsBot(e.Seat)) botRolls++;
                else if (e.Code == MatchEventCodes.DiceRoll) humanRolls++;
            }
            device.Apply(answer);
            Assert.Equal(referee.Digest, device.Digest);
        }

        Assert.True(referee.IsOver);
        Assert.Equal(Enumerable.Range(1, referee.Log.Count).Select(n => (long)n), referee.Log.Select(e => e.Sequence));
        Assert.Equal(referee.LastSequence, device.LastApplied);
        Assert.Equal(referee.FinishingOrder, device.Finished);
        Assert.Equal([0, 1, 2, 3], referee.FinishingOrder.Order());
        Assert.Equal(humanRolls, referee.HumanRolls);
        Assert.True(humanRolls > 10 && botRolls > 10, $"{humanRolls} human and {botRolls} bot rolls");
        Assert.True(MatchDice.Matches(referee.RevealedSeed!, referee.Commitment));
    }

    [Fact]
    public void The_digest_changes_with_a_pawn_the_seat_in_turn_or_a_finish_and_only_with_them()
    {
        var board = Positions.MakeBoard(MyGameMode.Master, 4, "A0@10 B1@5");
        var same = Positions.MakeBoard(MyGameMode.Master, 4, "B1@5 A0@10");
        string digest = PositionDigest.Of(board, 1, [2]);

        Assert.Equal(digest, PositionDigest.Of(same, 1, [2]));
        Assert.NotEqual(digest, PositionDigest.Of(Positions.MakeBoard(MyGameMode.Master, 4, "A0@11 B1@5"), 1, [2]));
        Assert.NotEqual(
            PositionDigest.Of(Positions.MakeBoard(MyGameMode.Master, 4, "A0@10 B1@5 B2@5j"), 1, [2]),
            PositionDigest.Of(Positions.MakeBoard(MyGameMode.Master, 4, "A0@10 B1@5 B2@5"), 1, [2]));
        Assert.NotEqual(digest, PositionDigest.Of(board, 2, [2]));
        Assert.NotEqual(digest, PositionDigest.Of(board, 1, []));
        Assert.NotEqual(PositionDigest.Of(board, 1, [2, 3]), PositionDigest.Of(board, 1, [3, 2]));
    }

    private static string PawnsOnBoard(BoardState board) =>
        string.Join(" ", board.AllPawns.Where(p => p.IsOnBoard).Select(p => $"{(char)('A' + p.PlayerIndex)}{p.Index}@{p.Position}"));
}
