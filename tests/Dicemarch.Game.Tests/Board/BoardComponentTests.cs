using System.Numerics;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Xunit;

namespace Dicemarch.Game.Tests.Board;

public class BoardComponentTests
{
    [Theory]
    [InlineData(6, 0.0)]
    [InlineData(3, 0.1)]
    [InlineData(5, 2.2)]
    public void A_press_asks_the_room_and_the_die_tumbles_until_the_value_arrives_then_settles_on_it(int value, double answerAfter)
    {
        using var scene = new BoardScene();
        var shown = new List<(int Value, double At)>();
        scene.Do(() =>
        {
            scene.Die(0).ValueShown += v => shown.Add((v, scene.Now));
            scene.Controller.setMyTurn();
            Assert.True(scene.Die(0).button!.Interactable);
            scene.Die(0).button!.Click();
        });
        double pressed = scene.Now;
        // The sent value means nothing: the room draws it.
        Assert.Equal([((byte)EnumGame.DiceRoll, (object?)"0;0")], scene.Room.Raised);
        Assert.False(scene.Die(0).button!.Interactable);

        if (answerAfter > 0) scene.Host.Run(answerAfter);
        Assert.Empty(shown);
        Assert.True(scene.Die(0).Rolling);
        Assert.True(scene.Die(0).diceAnim!.ActiveSelf);
        scene.Do(() => Assert.True(scene.Controller.ApplyRoll(0, value)));
        scene.Host.Run(3);

        var (face, at) = Assert.Single(shown);
        Assert.Equal(value, face);
        // A quick answer costs nothing: the die settles at the end of the tumble it is in.
        double tumbles = Math.Max(1, Math.Ceiling(answerAfter / DiceController2.RollSeconds));
        Assert.InRange(at - pressed, tumbles * 0.5 - 0.05, tumbles * 0.5 + 0.05);
        Assert.Same(scene.Die(0).diceValueSprites[value - 1], scene.Die(0).diceValueObject!.GetComponent<Dicemarch.Engine.Image>()!.Picture);
        // All pawns are in their bases: a six lights all four, anything else asks for the hand-over a second later.
        if (value == 6)
        {
            Assert.All(Enumerable.Range(0, 4), i => Assert.True(scene.Pawn(0, i).highlight!.ActiveSelf));
            Assert.Equal(0, scene.Match.Count("SendFinishTurn"));
        }
        else
        {
            Assert.InRange(scene.Match.Calls.Single(c => c.Call == "SendFinishTurn").At - at, 0.99, 1.05);
        }
    }

    [Fact]
    public void A_die_that_never_hears_back_keeps_tumbling_and_says_so_once()
    {
        using var scene = new BoardScene();
        scene.Do(() =>
        {
            scene.Controller.setMyTurn();
            scene.Die(0).button!.Click();
        });

        scene.Host.Run(GameDiceController.LongWaitSeconds * 3);

        Assert.True(scene.Die(0).Rolling && scene.Die(0).WaitingForValue);
        Assert.True(scene.Die(0).diceAnim!.ActiveSelf);
        Assert.Single(scene.Device.Log.Problems, p => p.Contains("has not answered a roll"));
        // A second press while it tumbles asks for nothing more.
        scene.Do(() => scene.Die(0).RollDice());
        Assert.Single(scene.Room.Raised);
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
            scene.Controller.ApplyRoll(0, 2);
        });
        scene.Device.RunFrame(1.0f);
        scene.Host.Run(0.2);
        Assert.Equal([2], shown);
    }

    [Fact]
    public void A_pawn_glides_square_by_square_enlarged_and_lands_in_the_square_list()
    {
        using var scene = new BoardScene();
        scene.Place(0, 0, 10);
        var pawn = scene.Pawn(0, 0);
        var board = scene.Controller.Board;
        var (from, to) = (board.PathOfSeat(0)[10], board.PathOfSeat(0)[13]);
        scene.Do(() => Assert.True(scene.Controller.ApplyMove(0, 0, 3)));
        double started = scene.Now;

        Assert.Equal(13, pawn.currentPosition);
        Assert.Empty(from.Pawns);
        Assert.Empty(to.Pawns);
        Assert.Equal(new Vector2(LudoPawnController.MovingScale), pawn.Owner.Scale);
        scene.Host.Run(0.2);
        var midway = pawn.Owner.Position;
        var (x11, x12) = (scene.Controller.SquarePosition(board.PathOfSeat(0)[11]), scene.Controller.SquarePosition(board.PathOfSeat(0)[12]));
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
        scene.Place(1, 0, scene.OnTrack(1, 8));
        scene.Place(0, 0, 2);
        scene.Do(() => scene.Controller.ApplyMove(0, 0, 6));

        scene.Host.Run(1.2);

        var (local, other) = (scene.Pawn(0, 0).Owner, scene.Pawn(1, 0).Owner);
        float cell = BoardScene.BoardSide / 16f;
        Assert.Equal(0.5f * cell, local.Position.X - other.Position.X, 3);
        Assert.Equal(new Vector2(0.95f), local.Scale);
        Assert.True(local.SiblingIndex > other.SiblingIndex);
    }

    [Fact]
    public void A_capture_sends_the_pawn_home_to_its_spot_and_lifts_the_home_lock()
    {
        using var scene = new BoardScene(MyGameMode.Quick);
        scene.Place(1, 2, scene.OnTrack(1, 9));
        scene.Place(0, 0, 5);
        var victim = scene.Pawn(1, 2);
        scene.Do(() => scene.Controller.ApplyMove(0, 0, 4));

        scene.Host.Run(1.5);

        Assert.False(victim.isOnBoard);
        Assert.Equal(victim.initPosition, victim.Owner.Position);
        Assert.False(scene.Seats[0].homeLockObjects!.ActiveSelf);
        Assert.True(scene.Seats[0].canEnterHome);
        Assert.True(scene.Controller.nextShotPossible);
    }

    [Fact]
    public void A_pressed_pawn_moves_only_when_the_room_relays_the_move_and_input_waits_for_it()
    {
        using var scene = new BoardScene();
        scene.Place(0, 1, 4);
        scene.Place(0, 2, 9);
        scene.Do(() =>
        {
            scene.Controller.setMyTurn();
            scene.Controller.ApplyRoll(0, 3);
        });
        scene.Host.Run(1);
        Assert.True(scene.Pawn(0, 1).highlight!.ActiveSelf && scene.Pawn(0, 2).highlight!.ActiveSelf);

        scene.Do(() =>
        {
            scene.Pawn(0, 2).button!.Click();
            // A second press, on the other pawn, asks for nothing: input waits for the room.
            scene.Pawn(0, 1).MakeMove();
        });
        Assert.Equal(((byte)EnumGame.PawnMove, (object?)"2;0;3"), scene.Room.Raised[^1]);
        Assert.Single(scene.Room.Raised, r => r.Code == (byte)EnumGame.PawnMove);
        Assert.True(scene.Controller.InputLocked);
        scene.Host.Run(1);
        Assert.Equal(9, scene.Pawn(0, 2).currentPosition);
        Assert.False(scene.Pawn(0, 1).highlight!.ActiveSelf);

        scene.Do(() => Assert.True(scene.Controller.ApplyMove(0, 2, 3)));
        Assert.False(scene.Controller.InputLocked);
        Assert.True(scene.Host.RunUntil(() => scene.Match.Count("SendFinishTurn") == 1, 3));
        Assert.Equal(12, scene.Pawn(0, 2).currentPosition);
        // A move the rules do not allow is not applied.
        scene.Do(() => Assert.False(scene.Controller.ApplyMove(0, 0, 3)));
    }

    [Fact]
    public void Three_sixes_in_a_row_move_nothing_the_third_time_and_ask_for_one_hand_over()
    {
        using var scene = new BoardScene();
        scene.Do(() => scene.Controller.setMyTurn());
        for (int six = 1; six <= 3; six++)
        {
            scene.Do(() => scene.Controller.ApplyRoll(0, 6));
            scene.Host.Run(1);
            if (six == 3) break;
            Assert.Equal(0, scene.Match.Count("SendFinishTurn"));
            scene.Do(() => Assert.True(scene.Controller.ApplyMove(0, six - 1, 6)));
            scene.Host.Run(1);
            // A six earns another roll: the die is the player's again.
            Assert.True(scene.Die(0).button!.Interactable);
        }

        Assert.Equal(3, scene.Controller.SixStepsCount);
        Assert.Equal(2, Enumerable.Range(0, 4).Count(i => scene.Pawn(0, i).isOnBoard));
        scene.Host.Run(5);
        Assert.Equal(1, scene.Match.Count("SendFinishTurn"));
    }

    [Fact]
    public void Another_seats_roll_tumbles_in_full_and_its_move_comes_from_the_room_not_from_here()
    {
        using var scene = new BoardScene();
        scene.SetTurn(1);
        scene.Place(1, 1, 20);
        var shown = new List<int>();
        scene.Do(() =>
        {
            scene.Die(1).ValueShown += shown.Add;
            scene.Controller.setOpponentTurn();
            Assert.True(scene.Controller.ApplyRoll(1, 4));
            Assert.True(scene.Controller.Busy);
        });
        scene.Host.Run(1);
        Assert.Equal([4], shown);
        Assert.False(scene.Controller.Busy);
        Assert.Equal(20, scene.Pawn(1, 1).currentPosition);

        scene.Do(() => scene.Controller.ApplyMove(1, 1, 4));
        scene.Host.Run(2);
        Assert.Equal(24, scene.Pawn(1, 1).currentPosition);
        Assert.True(scene.Pawn(1, 1).State.Square!.Holds(scene.Pawn(1, 1).State));
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(scene.Pawn(0, i).highlight!.ActiveSelf));
        Assert.Equal(0, scene.Match.Count("SendFinishTurn"));
        Assert.Empty(scene.Room.Raised);
    }

    [Fact]
    public void Checking_a_shot_is_not_part_of_the_board_game()
    {
        using var scene = new BoardScene();

        // Throws accepts exactly this exception type, not one derived from it.
        Assert.Throws<NotSupportedException>(() => scene.Controller.CheckShot());
    }
}
