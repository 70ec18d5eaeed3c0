/*
 * Checks which networked game events a device accepts, judged by the sender stamp that comes with
 * each one. The first three tests drive a bare board: they place a pawn, deliver a roll or move as
 * actor 2, run the host, then see whether die and pawn changed. The last two use NetworkedMatch,
 * which builds the real match scene on a TestRoom and exposes the current seat and the finished
 * players. Events take effect only as the host runs, so each check follows a step or a run.
 */
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Game.scenes;
using Dicemarch.Game.Tests.Board;
using Dicemarch.Game.Tests.Match;
using Xunit;

namespace Dicemarch.Game.Tests.Online;

/// <summary>The room stamps each event with its sender; an event speaking for another seat or player is dropped.</summary>
public class SenderCheckTests
{
    [Fact]
    public void A_roll_or_move_for_a_seat_that_is_not_the_senders_changes_nothing()
    {
        // Seat 0 is the local player and seat 1 belongs to BEA, who is actor 2 in the room.
        using var scene = new BoardScene(type: MyGameType.TwoPlayer, opponentId: "BEA");
        scene.SetTurn(0);
        scene.Place(0, 1, 20);
        var shown = new List<int>();
        scene.Do(() =>
        {
            scene.Die(0).ValueShown += shown.Add;
            // The roll payload is value then seat, and the move payload is pawn, seat, steps. Both
            // name seat 0 although actor 2 sends them; if the move were played, pawn 1 would go
            // from 20 to 24.
            scene.Room.Deliver((byte)EnumGame.DiceRoll, "4;0", senderActor: 2);
            scene.Room.Deliver((byte)EnumGame.PawnMove, "1;0;4", senderActor: 2);
        });
        scene.Host.Run(2);

        Assert.Empty(shown);
        Assert.Equal(20, scene.Pawn(0, 1).currentPosition);
    }

    [Fact]
    public void In_a_random_match_another_humans_roll_and_move_wait_for_its_turn_and_then_play()
    {
        using var scene = new BoardScene(type: MyGameType.TwoPlayer, opponentId: "BEA");
        scene.SetTurn(0);
        scene.Place(1, 2, 10);
        var shown = new List<int>();
        scene.Do(() =>
        {
            scene.Die(1).ValueShown += shown.Add;
            // These name the sender's own seat but arrive during seat 0's turn, so they are held
            // rather than dropped.
            scene.Room.Deliver((byte)EnumGame.DiceRoll, "3;1", senderActor: 2);
            scene.Room.Deliver((byte)EnumGame.PawnMove, "2;1;3", senderActor: 2);
        });
        scene.Host.Run(2);
        Assert.Empty(shown);
        Assert.Equal(10, scene.Pawn(1, 2).currentPosition);
        Assert.True(scene.Controller.HasHeldEventsFor(1));

        // Passing the turn to seat 1 releases the held events: the die shows 3, the pawn goes from
        // 10 to 13, and nothing stays held.
        scene.SetTurn(1);
        scene.Host.Run(3);
        Assert.Equal([3], shown);
        Assert.Equal(13, scene.Pawn(1, 2).currentPosition);
        Assert.False(scene.Controller.HasHeldEventsFor(1));
    }

    [Fact]
    public void Against_bots_alone_nobody_elses_board_events_are_played()
    {
        using var scene = new BoardScene(type: MyGameType.TwoPlayer, opponentId: "_BOT1");
        scene.SetTurn(1);
        scene.Place(1, 0, 10);
        // It is seat 1's turn and the payload is well formed, so only the sender can be the reason
        // for refusal: the seat is a bot's, and actor 2 is not its player. If played, the pawn
        // would stand on 13.
        scene.Do(() => scene.Room.Deliver((byte)EnumGame.PawnMove, "0;1;3", senderActor: 2));
        scene.Host.Run(2);
        Assert.Equal(10, scene.Pawn(1, 0).currentPosition);
    }

    [Fact]
    public void A_hand_over_or_finish_is_taken_only_from_the_player_it_names()
    {
        using var match = new NetworkedMatch();
        Assert.Equal(1, match.Current);

        // Four refusals: EVE speaks for BEA's seat, BEA hands over for seat 0, BEA reports ANN as
        // finished, and EVE reports BEA as finished.
        match.Deliver(EnumPhoton.NextPlayerTurn, 1, actor: 3, "EVE");
        match.Deliver(EnumPhoton.NextPlayerTurn, 0, actor: 2, "BEA");
        match.Deliver(EnumPhoton.FinishedGame, "ANN", actor: 2, "BEA");
        match.Deliver(EnumPhoton.FinishedGame, "BEA", actor: 3, "EVE");
        Assert.Equal(1, match.Current);
        Assert.Empty(match.Finished);

        // The number in a hand-over is the seat giving up the turn, so 1 sent by BEA makes seat 0
        // current.
        match.Deliver(EnumPhoton.NextPlayerTurn, 1, actor: 2, "BEA");
        Assert.Equal(0, match.Current);
        match.Deliver(EnumPhoton.FinishedGame, "BEA", actor: 2, "BEA");
        Assert.Equal("BEA", match.Finished.First());
    }

    [Fact]
    public void A_hand_over_from_a_device_a_turn_ahead_waits_instead_of_being_lost()
    {
        using var match = new NetworkedMatch(seats: ["ANN", "BEA", "_BOT1"], first: 2);
        Assert.Equal(2, match.Current);

        // BEA's device already played the bot's turn and its own; this device is still on the bot's.
        match.Deliver(EnumPhoton.NextPlayerTurn, 1, actor: 2, "BEA");
        Assert.Equal(2, match.Current);
        // The run stops at the first move away from seat 2. Seat 0 must be current by then, which
        // shows that BEA's early hand-over was kept and applied.
        match.RunUntil(() => match.Current != 2, 30);
        Assert.Equal(0, match.Current);
    }

    /// <summary>The real match scene in a room of two humans (and any bots), its first seat chosen.</summary>
    private sealed class NetworkedMatch : IDisposable
    {
        private readonly TestDevice device = new();
        private readonly TestRoom room = new();
        private readonly GameGUIController gui;

        public NetworkedMatch(string[]? seats = null, int first = 1)
        {
            seats ??= ["ANN", "BEA"];
            using (device.Device.Enter())
            {
                // The match settings go in before LoadScene, so that the scene starts with these
                // seats, this first player and these bot values.
                var gm = GameManager.Instance;
                gm.type = seats.Length == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
                gm.requiredPlayers = seats.Length;
                gm.payoutCoins = 0;
                gm.firstPlayerInGame = first;
                // Fixed rolls and half-second delays keep a bot's turn short and repeatable.
                gm.botDiceValues = [1, 1, 1, 1, 1, 1];
                gm.botDelays = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f];
                gm.nameMy = "Ann";
                // The opponent arrays leave out the local seat, so seat i is stored at i - 1; BEA
                // in seat 1 goes to index 0.
                for (int i = 1; i < seats.Length; i++) (gm.opponentsIDs[i - 1], gm.opponentsNames[i - 1]) = (seats[i], seats[i]);
                // Every other member has said it is ready.
                gm.readyPlayersCount = 2;
                ActiveRoom.Instance.Client = room;
                device.Device.Scenes.Register(GameSceneBuilder.SceneName, GameSceneBuilder.Build);
                device.Device.Scenes.LoadScene(GameSceneBuilder.SceneName);
            }
            device.Host.Step();
            // The controller is looked up after a step has let the scene load, and Single throws
            // unless exactly one exists.
            gui = device.Device.Objects.ComponentsOf<GameGUIController>().Single();
            device.Host.RunUntil(() => gui.AllPlayersReady, 5);
        }

        public int Current => gui.currentPlayerIndex;

        public IEnumerable<string> Finished => gui.playersFinished.Select(p => p.id);

        public void Deliver(EnumPhoton code, object content, int actor, string id)
        {
            // The event is raised with the device entered, and the step that follows lets the
            // match act on it before the caller asserts.
            using (device.Device.Enter()) room.Deliver((byte)code, content, actor, id);
            device.Host.Step();
        }

        public void RunUntil(Func<bool> condition, double seconds) => device.Host.RunUntil(condition, seconds);

        public void Dispose() => device.Dispose();
    }
}
