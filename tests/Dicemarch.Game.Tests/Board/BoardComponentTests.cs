using System.Numerics;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Xunit;

namespace Dicemarch.Game.Tests.Board;

public class BoardComponentTests
{
    [Fact]
    public void A_roll_of_the_local_die_ends_in_exactly_one_face_about_half_a_second_later()
    {
        using var scene = new BoardScene();
        var shown = new List<(int Value, double At)>();
        scene.Do(() =>
        {
            // Subscribed before the click, so that a face shown twice would be counted.
            scene.Die(0).ValueShown += v => shown.Add((v, scene.Now));
            scene.Controller.setMyTurn();
            Assert.True(scene.Die(0).button!.Interactable);
            scene.Die(0).button!.Click();
        });
        // No frame runs inside Do, so the clock still stands at the moment of the click.
        double pressed = scene.Now;

        // Long enough for the half-second roll and the one-second wait before the turn passes,
        // with time left for an unwanted second event.
        scene.Host.Run(3);

        var (value, at) = Assert.Single(shown);
        Assert.InRange(at - pressed, 0.45, 0.55);
        // The content is the face and then the seat. Comparing the whole list also proves that
        // nothing else was raised.
        Assert.Equal([((byte)EnumGame.DiceRoll, (object?)$"{value};0")], scene.Room.Raised);
        Assert.False(scene.Die(0).button!.Interactable);
        // All pawns are in their bases: a six lights all four, anything else passes the turn a second later.
        if (value == 6)
        {
            Assert.All(Enumerable.Range(0, 4), i => Assert.True(scene.Pawn(0, i).highlight!.ActiveSelf));
            Assert.Equal(0, scene.Match.Count("SendFinishTurn"));
        }
        else
        {
            // Measured from the moment the face was shown, not from the click. Single also fails
            // if the turn was passed twice.
            Assert.InRange(scene.Match.Calls.Single(c => c.Call == "SendFinishTurn").At - at, 0.99, 1.05);
        }
    }

    [Fact]
    public void A_roll_that_ends_within_one_long_frame_still_shows_its_face()
    {
        // A slow machine or a fast-forward can cover the whole half-second roll in the first frame
        // after the die's animation object is shown.
        using var scene = new BoardScene();
        var shown = new List<int>();
        scene.Do(() =>
        {
            scene.Die(0).ValueShown += shown.Add;
            scene.Controller.setMyTurn();
            scene.Die(0).button!.Click();
        });
        scene.Device.RunFrame(1.0f);
        // A few more frames give a second, unwanted report of the face the chance to appear.
        scene.Host.Run(0.2);
        Assert.Single(shown);
    }

    [Fact]
    public void A_pawn_glides_square_by_square_enlarged_and_lands_in_the_square_list()
    {
        using var scene = new BoardScene();
        scene.Place(0, 0, 10);
        var pawn = scene.Pawn(0, 0);
        var board = scene.Controller.Board;
        var (from, to) = (board.PathOfSeat(0)[10], board.PathOfSeat(0)[13]);
        scene.Do(() =>
        {
            // The length of the move is set first, since MakeMovePC takes no argument for it.
            scene.Controller.steps = 3;
            pawn.MakeMovePC();
        });
        double started = scene.Now;

        // The pawn's position changes at once, but the square lists follow later: during the glide
        // the pawn is in neither the old square's list nor the new one's.
        Assert.Equal(13, pawn.currentPosition);
        Assert.Empty(from.Pawns);
        Assert.Empty(to.Pawns);
        Assert.Equal(new Vector2(LudoPawnController.MovingScale), pawn.Owner.Scale);
        scene.Host.Run(0.2);
        var midway = pawn.Owner.Position;
        var (x11, x12) = (scene.Controller.SquarePosition(board.PathOfSeat(0)[11]), scene.Controller.SquarePosition(board.PathOfSeat(0)[12]));
        // The distances to two points add up to the distance between them just when the pawn is on
        // the line that joins them. At 0.13 s per square, 0.2 s is about 1.5 squares, between
        // squares 11 and 12, and 1 percent is left for rounding.
        Assert.InRange(Vector2.Distance(midway, x11) + Vector2.Distance(midway, x12), 0, Vector2.Distance(x11, x12) * 1.01f);
        Assert.Empty(to.Pawns);

        Assert.True(scene.Host.RunUntil(() => to.Holds(pawn.State), 2));

        // A glide's first frame already counts, so the move may land a frame early.
        Assert.InRange(scene.Now - started, 3 * 0.13 - 0.02, 3 * 0.13 + 0.05);
        Assert.Equal(scene.Controller.SquarePosition(to), pawn.Owner.Position);
        Assert.Equal(Vector2.One, pawn.Owner.Scale);
    }

    [Fact]
    public void Pawns_sharing_a_square_stand_side_by_side_the_local_one_on_top()
    {
        using var scene = new BoardScene();
        // The local pawn goes from 2 by 6 steps to 8, where this pawn already waits. OnTrack
        // converts the track square to seat 1's own path.
        scene.Place(1, 0, scene.OnTrack(1, 8));
        scene.Place(0, 0, 2);
        scene.Do(() =>
        {
            scene.Controller.steps = 6;
            scene.Pawn(0, 0).MakeMovePC();
        });

        scene.Host.Run(1.2);

        var (local, other) = (scene.Pawn(0, 0).Owner, scene.Pawn(1, 0).Owner);
        float cell = BoardScene.BoardSide / 16f;
        // A cell is 640 / 16 = 40 wide, so the pawns stand 20 apart. The last argument is the
        // number of decimals compared.
        Assert.Equal(0.5f * cell, local.Position.X - other.Position.X, 3);
        Assert.Equal(new Vector2(0.95f), local.Scale);
        // The higher sibling index is the one drawn later, and so on top.
        Assert.True(local.SiblingIndex > other.SiblingIndex);
    }

    [Fact]
    public void A_capture_sends_the_pawn_home_to_its_spot_and_lifts_the_home_lock()
    {
        // In a mode other than Classic the scene demands a capture before a pawn may enter the
        // home, so there is a lock to lift.
        using var scene = new BoardScene(MyGameMode.Quick);
        // Stands on track square 9, which the local pawn reaches from 5 with 4 steps.
        scene.Place(1, 2, scene.OnTrack(1, 9));
        scene.Place(0, 0, 5);
        var victim = scene.Pawn(1, 2);
        scene.Do(() =>
        {
            scene.Controller.steps = 4;
            scene.Pawn(0, 0).MakeMovePC();
        });

        // Covers the glide of 4 * 0.13 = 0.52 s and the victim's way back to its base.
        scene.Host.Run(1.5);

        Assert.False(victim.isOnBoard);
        Assert.Equal(victim.initPosition, victim.Owner.Position);
        Assert.False(scene.Seats[0].homeLockObjects!.ActiveSelf);
        Assert.True(scene.Seats[0].canEnterHome);
        Assert.True(scene.Controller.nextShotPossible);
    }

    [Fact]
    public void A_bot_turn_plays_from_the_script_with_its_delays()
    {
        // The script is read from entry counter + 1: the first roll waits delay 1 and shows value 2,
        // the chosen move waits delay 2, the six's extra roll waits delay 3 and shows value 4, a forced move.
        using var scene = new BoardScene(botValues: [1, 1, 6, 5, 3, 2], botDelays: [1f, 2.1f, 2.2f, 2.3f, 2.4f, 2.5f]);
        scene.SetTurn(1);
        var shown = new List<(int Value, double At)>();
        double start = scene.Now;
        scene.Do(() =>
        {
            scene.Die(1).ValueShown += v => shown.Add((v, scene.Now - start));
            scene.Controller.BotTurn(true);
        });

        Assert.True(scene.Host.RunUntil(() => scene.Match.Count("SendFinishTurn") == 1, 30));

        // Entries 2 and 4 of the bot values, counted from 0.
        Assert.Equal([6, 3], shown.Select(s => s.Value));
        Assert.InRange(shown[0].At, 2.1 + 0.5, 2.1 + 0.55);
        // Six: every base pawn scores 300 and the earliest leaves after delay 2; the extra roll after delay 3.
        double expectedEnd = 2.1 + 0.5 + 2.2 + 0.25 + 2.3 + 0.5 + 3 * 0.13 + 1.0;
        // The sum is 9.24 s: 2.6 until the six shows, 2.45 to choose and leave the base, 2.8 until
        // the three shows, 0.39 for three squares and 1.0 before the turn passes.
        Assert.InRange(scene.Now - start, expectedEnd - 0.1, expectedEnd + 0.15);
        // The six brings the pawn to position 0 of its path, and the three then moves it to 3.
        Assert.Equal(3, scene.Pawn(1, 0).currentPosition);
        Assert.All(Enumerable.Range(1, 3), i => Assert.False(scene.Pawn(1, i).isOnBoard));
        Assert.Equal(3, scene.Controller.botCounter);
        // The bot's rolls and moves are not sent to the room.
        Assert.Empty(scene.Room.Raised);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(scene.Pawn(1, i).highlight!.ActiveSelf));
    }

    [Fact]
    public void The_third_six_moves_nothing_and_passes_the_turn_a_second_later()
    {
        using var scene = new BoardScene(botValues: [6, 6, 6, 6, 6, 6], botDelays: [1f, 1f, 1f, 1f, 1f, 1f]);
        scene.SetTurn(1);
        scene.Do(() => scene.Controller.BotTurn(true));

        Assert.True(scene.Host.RunUntil(() => scene.Match.Count("SendFinishTurn") == 1, 30));

        // The first two sixes each bring out a pawn. A third pawn on the board would mean that the
        // last six was played.
        Assert.Equal(2, Enumerable.Range(0, 4).Count(i => scene.Pawn(1, i).isOnBoard));
        Assert.Equal(3, scene.Controller.SixStepsCount);
        // Keeps running after the turn has passed, so that a late second call would be seen.
        scene.Host.Run(5);
        Assert.Equal(1, scene.Match.Count("SendFinishTurn"));
    }

    [Fact]
    public void In_a_private_room_other_players_moves_are_replayed_and_bad_or_own_events_are_ignored()
    {
        // The opponent's id matches the room's second member, whose events are delivered as actor
        // 2.
        using var scene = new BoardScene(type: MyGameType.Private, opponentId: "BEA");
        scene.SetTurn(1);
        scene.Place(1, 1, 20);
        var remote = scene.Pawn(1, 1);
        var shown = new List<int>();
        scene.Do(() =>
        {
            scene.Die(1).ValueShown += shown.Add;
            scene.Room.Deliver((byte)EnumGame.DiceRoll, "4;1", senderActor: 2);
            // Covers text that is no number, too few fields, an index beyond the four pawns, zero
            // steps and empty content. An exception from one of them would escape from Deliver and
            // fail the test.
            foreach (string bad in new[] { "x;1", "7;1", "4", "1;9;4", "1;1;0", "" })
                scene.Room.Deliver((byte)EnumGame.PawnMove, bad, senderActor: 2);
            scene.Room.Deliver((byte)EnumGame.PawnMove, "1;1;4", senderActor: 2);
            // Actor 1 is the local player, so this is the player's own event coming back. Playing
            // it as well would carry the pawn on to 28.
            scene.Room.Deliver((byte)EnumGame.PawnMove, "1;1;4", senderActor: 1);
        });

        scene.Host.Run(2);

        Assert.Equal([4], shown);
        Assert.Equal(24, remote.currentPosition);
        Assert.True(remote.State.Square!.Holds(remote.State));
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(scene.Pawn(0, i).highlight!.ActiveSelf));
        // The local board replays the move but leaves passing the turn to the player who made it.
        Assert.Equal(0, scene.Match.Count("SendFinishTurn"));
    }

    [Fact]
    public void A_pawn_removal_sends_no_pawn_home_whoever_sends_it()
    {
        using var scene = new BoardScene(type: MyGameType.Private, opponentId: "BEA");
        scene.Place(0, 2, 7);
        scene.Place(1, 1, 20);
        var own = scene.Pawn(0, 2);
        var remote = scene.Pawn(1, 1);
        scene.Do(() =>
        {
            // Names both placed pawns by seat and index, the second one from the other player and
            // also from the local one.
            scene.Room.Deliver((byte)EnumGame.PawnRemove, "0;2", senderActor: 2);
            scene.Room.Deliver((byte)EnumGame.PawnRemove, "1;1", senderActor: 2);
            scene.Room.Deliver((byte)EnumGame.PawnRemove, "1;1", senderActor: 1);
        });

        scene.Host.Run(1);

        Assert.Equal(7, own.currentPosition);
        Assert.Equal(20, remote.currentPosition);
        Assert.True(own.isOnBoard && remote.isOnBoard);
    }

    [Fact]
    public void Checking_a_shot_is_not_part_of_the_board_game()
    {
        using var scene = new BoardScene();

        // Throws accepts exactly this exception type, not one derived from it.
        Assert.Throws<NotSupportedException>(() => scene.Controller.CheckShot());
    }
}
