using Xunit;
using static Dicemarch.Rules.Tests.Positions;

namespace Dicemarch.Rules.Tests;

public class MoveTests
{
    [Theory]
    // Classic and Quick: a lone pawn is captured, two of one colour are safe, protected squares capture nothing.
    [InlineData(MyGameMode.Classic, 2, "A0@5 B0@t9", "A0", 4, "B0", "A0", true)]
    [InlineData(MyGameMode.Classic, 2, "A0@5 B0@t9 B1@t9", "A0", 4, "", "B0 B1 A0", false)]
    [InlineData(MyGameMode.Quick, 2, "A0@5 B0@t9 B1@t9", "A0", 4, "", "B0 B1 A0", false)]
    [InlineData(MyGameMode.Classic, 4, "A0@5 B0@t9 C0@t9", "A0", 4, "C0 B0", "A0", true)]
    [InlineData(MyGameMode.Classic, 2, "A0@4 B0@t8", "A0", 4, "", "B0 A0", false)]
    // Master: every opponent pawn on the landing square goes, latest arrival first.
    [InlineData(MyGameMode.Master, 2, "A0@5 B0@t9 B1@t9", "A0", 4, "B1 B0", "A0", true)]
    [InlineData(MyGameMode.Master, 4, "A0@5 B0@t9 C0@t9", "A0", 4, "C0 B0", "A0", true)]
    [InlineData(MyGameMode.Master, 2, "A0@6 A1@6j B0@t9 B1@t9j", "A1", 6, "B1 B0", "A0 A1", true)]
    [InlineData(MyGameMode.Master, 2, "A0@5 A1@9 B0@t9", "A0", 4, "B0", "A1 A0", true)]
    // Master: own pawns pair up on an unprotected square only.
    [InlineData(MyGameMode.Master, 2, "A0@5 A1@9", "A0", 4, "", "A1 A0", false)]
    [InlineData(MyGameMode.Master, 2, "A0@4 A1@8", "A0", 4, "", "A1 A0", false)]
    public void An_arrival_captures_as_the_mode_says(MyGameMode mode, int seats, string position, string pawn, int value,
        string captured, string landing, bool earnsRoll)
    {
        var board = MakeBoard(mode, seats, position);

        var arrival = Play(board, pawn, value);

        Assert.Equal(captured, string.Join(" ", arrival.Captured.Select(Name)));
        Assert.Equal(landing, On(arrival.Square!));
        Assert.Equal(earnsRoll, arrival.EarnsRoll);
        Assert.All(arrival.Captured, p => Assert.Equal(PawnState.InBase, p.Position));
        Assert.All(arrival.Captured, p => Assert.False(p.InJoint));
        Assert.Equal(earnsRoll, board.Seats[0].CanEnterHome);
    }

    [Fact]
    public void A_single_pawn_landing_on_its_own_pawn_forms_a_joint_it_leads()
    {
        var board = MakeBoard(MyGameMode.Master, 2, "A0@5 A1@9");

        var arrival = Play(board, "A0", 4);

        var (a0, a1) = (Pawn(board, "A0"), Pawn(board, "A1"));
        Assert.Same(a0, arrival.JointFormed);
        Assert.True(a0.LeadsJoint);
        Assert.Same(a1, a0.JointPartner);
        Assert.Same(a0, a1.JointPartner);
        Assert.Empty(arrival.Arrangements);
    }

    [Fact]
    public void A_pawn_on_a_protected_square_beside_its_own_forms_no_joint()
    {
        var board = MakeBoard(MyGameMode.Master, 2, "A0@4 A1@8");

        var arrival = Play(board, "A0", 4);

        Assert.Null(arrival.JointFormed);
        Assert.False(Pawn(board, "A0").InJoint);
        Assert.Equal("A1 A0", string.Join(" ", arrival.Arrangements.Single().Placements.Select(p => Name(p.Pawn))));
    }

    [Fact]
    public void A_joint_moves_half_the_value_as_a_pair_its_partner_first()
    {
        var board = MakeBoard(MyGameMode.Master, 2, "A0@10 A1@10j");

        var move = PawnMover.StartMove(board, Pawn(board, "A1"), 4, countedHere: true);

        Assert.Equal([("A0", 10, 12), ("A1", 10, 12)], move.Pawns.Select(m => (Name(m.Pawn), m.From, m.To)));
        Assert.Empty(board.PathOfSeat(0)[10].Pawns);
        Assert.Null(move.Arrive(Pawn(board, "A1")));
        var arrival = move.Arrive(Pawn(board, "A0"))!;
        Assert.Equal("A1 A0", On(arrival.Square!));
        Assert.True(Pawn(board, "A1").LeadsJoint);
        Assert.Empty(arrival.Arrangements);
    }

    [Fact]
    public void A_joint_landing_on_a_protected_square_dissolves_and_is_laid_out_once()
    {
        var board = MakeBoard(MyGameMode.Master, 2, "A0@5 A1@5j");

        var arrival = Play(board, "A0", 6);

        Assert.True(arrival.JointDissolved);
        Assert.False(Pawn(board, "A0").InJoint);
        Assert.False(Pawn(board, "A1").InJoint);
        Assert.Equal("track 8", arrival.Square!.Name);
        Assert.Equal([-5f, 5f], arrival.Arrangements.Single().Placements.Select(p => p.OffsetX));
    }

    [Fact]
    public void The_home_lock_is_gone_for_good_after_a_capture()
    {
        var board = MakeBoard(MyGameMode.Quick, 2, "A0@5 B0@t9 B1@t7");

        Play(board, "A0", 4);
        Play(board, "B1", 2);

        Assert.Equal(PawnState.InBase, Pawn(board, "A0").Position);
        Assert.True(board.Seats[0].CanEnterHome);
        Assert.True(board.Seats[1].CanEnterHome);
        Assert.True(MoveRules.CanMove(board, Pawn(board, "A0"), 6));
    }

    [Fact]
    public void A_pawn_sent_back_leaves_its_square_so_no_later_arrival_meets_it()
    {
        var board = MakeBoard(MyGameMode.Classic, 2, "A0@5 B0@t9 A1@7");

        Play(board, "A0", 4);
        var second = Play(board, "A1", 2);

        Assert.Empty(second.Captured);
        Assert.Equal("A0 A1", On(second.Square!));
    }

    [Fact]
    public void Sending_a_joint_pawn_back_sends_the_pair_and_lays_out_who_stays()
    {
        var board = MakeBoard(MyGameMode.Master, 2, "B0@t10 A0@10 A1@10j");

        var back = PawnMover.SendToBase(board, Pawn(board, "A1"));

        Assert.Equal(["A1", "A0"], back.Pawns.Select(Name));
        Assert.Equal("B0", On(board.Track[10]));
        Assert.Equal((0f, 1f), (back.Arrangements[^1].Placements.Single().OffsetX, back.Arrangements[^1].Placements.Single().SizeFactor));
        Assert.All(back.Pawns, p => Assert.False(p.InJoint || p.IsOnBoard));
    }

    [Fact]
    public void A_pawn_sent_back_while_gliding_arrives_in_its_base_and_joins_no_square()
    {
        var board = MakeBoard(MyGameMode.Classic, 2, "A0@10");
        var move = PawnMover.StartMove(board, Pawn(board, "A0"), 3, countedHere: true);

        PawnMover.SendToBase(board, Pawn(board, "A0"));
        var arrival = move.Arrive(Pawn(board, "A0"))!;

        Assert.Null(arrival.Square);
        Assert.False(arrival.EarnsRoll);
        Assert.All(board.Track, s => Assert.Empty(s.Pawns));
    }

    [Theory]
    // countedHere: the local player's or a bot's move; a move replayed from another device is counted there.
    [InlineData(MyGameMode.Classic, "A0@53", "", 0, 3, true, 1, false, true)]
    [InlineData(MyGameMode.Classic, "A0@53 A1@56 A2@56 A3@56", "", 3, 3, true, 4, true, false)]
    [InlineData(MyGameMode.Quick, "A0@53", "A", 0, 3, true, 1, true, false)]
    [InlineData(MyGameMode.Classic, "A0@53", "", 0, 3, false, 0, false, false)]
    [InlineData(MyGameMode.Master, "A0@53 A1@53j", "A", 0, 6, true, 2, false, true)]
    public void Pawns_home_are_counted_and_finish_the_seat(MyGameMode mode, string position, string unlocked, int homeBefore,
        int value, bool countedHere, int homeAfter, bool finished, bool earnsRoll)
    {
        var board = MakeBoard(mode, 2, position, unlocked);
        board.Seats[0].FinishedPawns = homeBefore;

        var arrival = Play(board, "A0", value, countedHere);

        Assert.Equal(homeAfter, board.Seats[0].FinishedPawns);
        Assert.Equal(finished, arrival.SeatFinished);
        Assert.Equal(earnsRoll, arrival.EarnsRoll);
        Assert.All(arrival.Pawns, p => Assert.True(p.IsHome));
    }

    [Fact]
    public void A_move_the_rules_forbid_cannot_start()
    {
        var board = MakeBoard(MyGameMode.Classic, 2, "A0@53");

        Assert.Throws<InvalidOperationException>(() => PawnMover.StartMove(board, Pawn(board, "A0"), 5, countedHere: false));
        Assert.Equal(53, Pawn(board, "A0").Position);
        Assert.Single(board.PathOfSeat(0)[53].Pawns);
    }
}
