using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.Tests.Match;

public class RefereedMatchTests
{
    // Sorted as every device sorts them: _BOT0 0, _BOT1 1, ann 2, bob 3.
    private static readonly string[] Seats = ["ann", "bob", "_BOT0", "_BOT1"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EventsArrivingOutOfOrderOrTwiceAreAppliedOnceEachInSequenceAndTheBoardFollowsTheReferee(int seed)
    {
        var driver = new RefereeDriver(Seats, firstSeat: 1, seed: seed);
        driver.PlayTo(90);
        long last = driver.Referee.LastSequence;
        using var scene = new RefereedScene("ann", driver);
        var events = driver.Events();

        // Blocks of seven, each backwards, every fifth event twice; later the first twenty once more.
        var scrambled = events.Chunk(7).SelectMany(block => block.Reverse()).SelectMany((e, i) => i % 5 == 0 ? [e, e] : new[] { e }).ToList();
        scene.Deliver(scrambled.Take(40));
        scene.Host.Run(3);
        scene.Deliver(scrambled.Skip(40));
        Assert.True(scene.RunUntilApplied(events[30].Sequence));
        scene.Deliver(events.Take(20));
        Assert.True(scene.RunUntilApplied(last), $"applied only up to {scene.Gui.Stream.LastApplied} of {last}");

        Assert.Equal(Enumerable.Range(1, (int)last).Select(i => (long)i), scene.Applied);
        Assert.Empty(scene.Mismatches);
        Assert.True(scene.Settled >= last / 2);
        Assert.Equal(driver.Referee.Digest, scene.Rules.Digest);
        Assert.Equal(driver.Referee.CurrentSeat, scene.Gui.currentPlayerIndex);
    }

    [Fact]
    public void EventsWithoutASequenceNumberOrThatDoNotFitTheBoardChangeNothing()
    {
        var driver = new RefereeDriver(Seats, firstSeat: 2);
        using var scene = new RefereedScene("ann", driver);
        string before = scene.Rules.Digest;
        scene.Deliver(
        [
            new RoomEvent((byte)EnumPhoton.NextPlayerTurn, 2, 2, "bob"),
            new RoomEvent((byte)EnumPhoton.FinishedGame, "bob", 2, "bob"),
            new RoomEvent((byte)EnumGame.DiceRoll, "6;2", 1, "ann"),
            new RoomEvent((byte)EnumGame.PawnRemove, "2;0", 0, ""),
        ]);
        scene.Host.Run(2);
        Assert.Equal(before, scene.Rules.Digest);
        Assert.Equal(0, scene.Gui.Stream.LastApplied);

        // Numbered but meaningless here: a roll of seven, a move of a pawn in its base, a hand-over of seat 9.
        scene.Deliver(
        [
            new RoomEvent((byte)EnumGame.DiceRoll, "7;2", 0, "", 1),
            new RoomEvent((byte)EnumGame.PawnMove, "0;2;3", 0, "", 2),
            new RoomEvent((byte)EnumPhoton.NextPlayerTurn, 9, 0, "", 3),
            new RoomEvent((byte)EnumPhoton.FinishedGame, "nobody", 0, "", 4),
        ]);
        scene.Host.Run(2);
        Assert.Equal(4, scene.Gui.Stream.LastApplied);
        Assert.Equal(before, scene.Rules.Digest);
        Assert.Empty(scene.Gui.playersFinished);
        Assert.Equal(4, scene.Device.Log.Problems.Count(p => p.Contains("does not fit this device's board")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APlayerLeavingMidMatchHasItsPawnsSentHomeAndThePlayGoesOnWithoutIt(bool noticeBeforeTheRefereesEvents)
    {
        var driver = new RefereeDriver(Seats, firstSeat: 0, seed: 9);
        // Until bob has a pawn out, so the referee has something to send home.
        long played = 0;
        while (!driver.Referee.Board.PawnsOf(3).Any(p => p.IsOnBoard) && played < 2000) driver.PlayTo(played += 5);
        Assert.True(driver.Referee.Board.PawnsOf(3).Any(p => p.IsOnBoard), "bob never left his base");
        using var scene = new RefereedScene("ann", driver);
        scene.Deliver(driver.Events());
        Assert.True(scene.RunUntilApplied(driver.Referee.LastSequence));

        long before = driver.Referee.LastSequence;
        driver.Leave("bob");
        Assert.Contains(driver.Events(before + 1), e => e.Code == (byte)EnumGame.PawnRemove);
        driver.PlayTo(driver.Referee.LastSequence + 40);
        if (noticeBeforeTheRefereesEvents) using (scene.Device.Enter()) scene.Room.Leave("bob");
        scene.Deliver(driver.Events(before + 1));
        if (!noticeBeforeTheRefereesEvents) using (scene.Device.Enter()) scene.Room.Leave("bob");
        Assert.True(scene.RunUntilApplied(driver.Referee.LastSequence));
        scene.Host.Step();

        Assert.Empty(scene.Mismatches);
        Assert.Equal(driver.Referee.Digest, scene.Rules.Digest);
        Assert.All(scene.Rules.Board.PawnsOf(3), p => Assert.False(p.IsOnBoard));
        Assert.False(scene.Gui.Flow!.Status(3).Active);
        Assert.DoesNotContain(driver.Events(before + 2), e => e.Code == (byte)EnumGame.DiceRoll && ((string)e.Content!).EndsWith(";3"));
    }

    [Fact]
    public void EnteringPartWayPlacesEveryPawnAtOnceShowsTheLastRollAndGoesOnLive()
    {
        var driver = new RefereeDriver(Seats, firstSeat: 0, seed: 5);
        driver.PlayTo(120);
        long caughtUp = driver.Referee.LastSequence;
        using var scene = new RefereedScene("ann", driver, RefereedScene.ResumeOf(driver));

        using (scene.Device.Enter())
        {
            Assert.Equal(caughtUp, scene.Gui.Stream.LastApplied);
            Assert.Equal(driver.Referee.Digest, scene.Rules.Digest);
            Assert.Equal(driver.Referee.CurrentSeat, scene.Gui.currentPlayerIndex);
            Assert.False(scene.Rules.Busy);
            Assert.True(scene.Rules.Board.AllPawns.Any(p => p.IsOnBoard), "the log moved no pawn");
            float cell = scene.Rules.CellPosition(1, 0).X - scene.Rules.CellPosition(0, 0).X;
            foreach (var pawn in scene.Rules.Board.AllPawns)
            {
                var widget = scene.Rules.PawnOf(pawn);
                var spot = pawn.Square is { } square ? scene.Rules.SquarePosition(square) : widget.initPosition;
                Assert.True(Vector2.Distance(widget.Owner.Position, spot) < cell, $"{pawn} stands away from its square");
            }
            var lastRoll = driver.Referee.Log.Last(e => e.Code == MatchEventCodes.DiceRoll);
            Assert.True(BoardEventText.TryRead(lastRoll.Text, 1, out var value));
            var die = scene.Gui.playerObjects[lastRoll.Seat].dice!.GetComponent<GameDiceController>()!;
            Assert.False(die.Rolling);
            Assert.Same(die.diceValueSprites[value[0] - 1], die.diceValueObject!.GetComponent<Image>()!.Picture);
            Assert.Equal(driver.Referee.FinishingOrder, scene.Gui.FinishedSeats);
        }
        // Caught up without asking for anything but, at most, the one request still standing.
        Assert.True(scene.Room.Raised.Count(r => r.Code != (byte)EnumPhoton.ReadyToPlay) <= 1);
        Assert.DoesNotContain(scene.Room.Raised, r => r.Code == (byte)EnumPhoton.ReadyToPlay);

        driver.PlayTo(caughtUp + 60);
        scene.Deliver(driver.Events(caughtUp + 1));
        Assert.True(scene.RunUntilApplied(driver.Referee.LastSequence));
        Assert.Empty(scene.Mismatches);
        Assert.Equal(driver.Referee.Digest, scene.Rules.Digest);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnteringPartWayInOnesOwnTurnGivesBackTheDieOrTheChoiceOfPawns(bool moveDue)
    {
        const int Ann = 2;
        var driver = new RefereeDriver(Seats, firstSeat: 1, seed: 13);
        Assert.True(driver.PlayUntil(r => r.LastSequence > 30 && r.CurrentSeat == Ann && (moveDue
            ? r.MoveDue && MoveRules.MovablePawns(r.Board, Ann, r.Rolled).Count >= 2
            : r.RollDue)));
        using var scene = new RefereedScene("ann", driver, RefereedScene.ResumeOf(driver));
        scene.Host.Step();

        using var _ = scene.Device.Enter();
        Assert.Equal(driver.Referee.Digest, scene.Rules.Digest);
        var die = scene.Gui.PlayersDices[0]!.GetComponent<GameDiceController>()!;
        Assert.Equal(!moveDue, die.button!.Interactable);
        var lit = scene.Rules.Board.PawnsOf(Ann).Where(p => scene.Rules.PawnOf(p).highlight!.ActiveSelf).Select(p => p.Index);
        var movable = moveDue ? MoveRules.MovablePawns(driver.Referee.Board, Ann, driver.Referee.Rolled).Select(p => p.Index) : [];
        Assert.Equal(movable, lit);
        Assert.Empty(scene.Room.Raised);
    }

    [Fact]
    public void ASpectatorSeesTheMatchFromSeatZeroAndCannotRollMoveOrChat()
    {
        var driver = new RefereeDriver(Seats, firstSeat: 2, seed: 3);
        driver.PlayTo(40);
        using var scene = new RefereedScene("eve", driver, RefereedScene.ResumeOf(driver, spectating: true));
        var gui = scene.Gui;
        Assert.True(gui.Spectating);
        Assert.False(gui.Flow!.HasLocalSeat);
        Assert.Equal(0, gui.Layout!.PositionOf(0));
        Assert.Equal(driver.Referee.Digest, scene.Rules.Digest);

        var die = gui.PlayersDices[0]!.GetComponent<GameDiceController>()!;
        var chat = gui.ChatButton!.Owner.Parent!.GetComponent<Button>()!;
        var pawnButtons = gui.PlayersPawns.SelectMany(s => s ?? []).Select(p => p!.GetComponent<LudoPawnController>()!).ToList();
        driver.PlayTo(200);
        scene.Deliver(driver.Events(41));
        while (scene.Gui.Stream.LastApplied < driver.Referee.LastSequence && scene.Host.Device.Clock.Now < 3600)
        {
            scene.Host.Step();
            using var _ = scene.Device.Enter();
            Assert.False(die.button!.Interactable);
            Assert.All(pawnButtons, p => Assert.False(p.button!.Interactable));
        }
        using (scene.Device.Enter())
        {
            die.RollDice();
            scene.Rules.MakeMove(pawnButtons[0]);
            gui.ShowHideChatWindow();
            Assert.False(chat.Owner.ActiveInHierarchy);
            Assert.False(gui.ChatWindow!.GetComponent<ChatWindowController>()!.chatWindow!.ActiveSelf);
        }
        scene.Device.Input.PressKey(Key.Space);
        scene.Device.Input.PressKey(Key.C);
        scene.Host.Run(2);
        Assert.Empty(scene.Room.Raised);
        Assert.Empty(scene.Mismatches);
        Assert.Equal(driver.Referee.Digest, scene.Rules.Digest);
    }

    [Fact]
    public void AWholeOfflineMatchOfOneScriptedPlayerAndThreeBotsKeepsTheRefereesPositionAfterEveryEvent()
    {
        using var f = new MatchSceneFixture(41);
        var gui = f.StartMatch(4, MyGameMode.Classic, localSeatIsBot: true);
        var digests = new Dictionary<long, string>();
        var mismatches = new List<string>();
        int compared = 0;
        LudoGameController rules;
        using (f.Device.Enter())
        {
            var room = (OfflineRoom)ActiveRoom.Instance.Client!;
            rules = gui.BoardRules!;
            room.Refereed += (answer, digest) => digests[answer.Events[^1].Sequence] = digest;
            gui.EventSettled += seq =>
            {
                if (!digests.TryGetValue(seq, out var expected)) return;
                compared++;
                if (expected != rules.Digest) mismatches.Add($"after event {seq}");
            };
        }
        double end = f.Device.Clock.Now + 4 * 3600;
        while (!gui.FinishWindowActive && f.Device.Clock.Now < end) f.Host.AdvanceToNextTimer();

        Assert.True(gui.FinishWindowActive, "no finish");
        var referee = f.Referee;
        Assert.True(referee.IsOver);
        Assert.Empty(mismatches);
        Assert.True(compared > referee.LastSequence / 2, $"only {compared} of {referee.LastSequence} events compared");
        Assert.Equal(referee.Digest, rules.Digest);
        Assert.Equal(referee.FinishingOrder.Select(s => referee.SeatIds[s]), gui.playersFinished.Select(p => p.id));
        // The local seat played: the referee drew its rolls.
        Assert.True(referee.HumanRolls > 10, $"only {referee.HumanRolls} rolls of the local seat");
    }
}
