using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.Tests.Match;

public class RefusedRequestTests
{
    // Sorted as every device sorts them: _BOT0 0, _BOT1 1, ann 2, bob 3.
    private static readonly string[] Seats = ["ann", "bob", "_BOT0", "_BOT1"];
    private const int Ann = 2;

    [Theory]
    [InlineData(MatchEventCodes.DiceRoll)]
    [InlineData(MatchEventCodes.PawnMove)]
    public void ARefusedRollOrMoveIsGivenBackAndTheSecondRequestGoesThrough(byte code)
    {
        bool move = code == MatchEventCodes.PawnMove;
        var driver = new RefereeDriver(Seats, firstSeat: 1, seed: 13);
        Assert.True(driver.PlayUntil(r => r.LastSequence > 10 && r.CurrentSeat == Ann
            && (move ? r.MoveDue && MoveRules.MovablePawns(r.Board, Ann, r.Rolled).Count >= 1 : r.RollDue)));
        using var scene = new RefereedScene("ann", driver, RefereedScene.ResumeOf(driver));
        scene.Host.Step();
        string before = scene.Rules.Digest;
        Assert.Equal(driver.Referee.Digest, before);
        var die = scene.Gui.PlayersDices[0]!.GetComponent<GameDiceController>()!;
        var movable = move ? MoveRules.MovablePawns(driver.Referee.Board, Ann, driver.Referee.Rolled).Select(p => p.Index).ToList() : [];

        Press(scene, die, move);
        Assert.Equal(code, Assert.Single(scene.Room.Raised).Code);
        if (move) Assert.True(scene.Rules.InputLocked);
        else Assert.True(die.WaitingForValue);
        Assert.True(scene.Gui.playerObjects[Ann].timer!.GetComponent<UpdatePlayerTimer>()!.paused);

        var infos = new List<string>();
        scene.Device.Log.Logged += (level, message) =>
        {
            if (level == LogLevel.Info) infos.Add(message);
        };
        scene.Room.Refuse(code, move ? "That pawn cannot move." : "No roll is due.");
        scene.Host.Run(2);
        using (scene.Device.Enter())
        {
            Assert.Equal(before, scene.Rules.Digest);
            Assert.False(die.Rolling);
            Assert.False(die.WaitingForValue);
            Assert.Equal(!move, die.button!.Interactable);
            Assert.False(scene.Rules.InputLocked);
            // The turn's time runs on, so its time-out can still hand the turn on.
            Assert.False(scene.Gui.playerObjects[Ann].timer!.GetComponent<UpdatePlayerTimer>()!.paused);
            Assert.Equal(movable, scene.Rules.Board.PawnsOf(Ann).Where(p => scene.Rules.PawnOf(p).highlight!.ActiveSelf).Select(p => p.Index));
        }
        Assert.Contains(infos, m => m.Contains("refused") && m.Contains(move ? "That pawn cannot move." : "No roll is due."));
        Assert.DoesNotContain(scene.Device.Log.Problems, p => p.Contains("refused"));

        Press(scene, die, move);
        Assert.Equal(2, scene.Room.Raised.Count(r => r.Code == code));
        var (_, content) = scene.Room.Raised[^1];
        long last = driver.Referee.LastSequence;
        var answer = driver.Referee.Submit(Ann, code, content as string, content as int?, driver.Now + TimeSpan.FromSeconds(1));
        Assert.False(answer.Refused, answer.Refusal);
        scene.Deliver(driver.Events(last + 1));
        Assert.True(scene.RunUntilApplied(driver.Referee.LastSequence));
        Assert.Equal(driver.Referee.Digest, scene.Rules.Digest);
        if (!move) Assert.False(die.Rolling);
    }

    [Theory]
    [InlineData((byte)EnumPhoton.NextPlayerTurn)]
    [InlineData((byte)EnumPhoton.FinishedGame)]
    public void ARefusedHandOverOrFinishMayGoOutOnceMore(byte code)
    {
        var driver = new RefereeDriver(Seats, firstSeat: 1, seed: 13);
        Assert.True(driver.PlayUntil(r => r.LastSequence > 10 && r.CurrentSeat == Ann && r.RollDue));
        using var scene = new RefereedScene("ann", driver, RefereedScene.ResumeOf(driver));
        scene.Host.Step();
        string before = scene.Rules.Digest;
        int Sent() => scene.Room.Raised.Count(r => r.Code == code);
        void Ask()
        {
            using var _ = scene.Device.Enter();
            if (code == (byte)EnumPhoton.NextPlayerTurn) scene.Gui.SendFinishTurn();
            else scene.Gui.FinishedGame();
        }

        Ask();
        Ask();
        Assert.Equal(1, Sent());
        scene.Room.Refuse(code, "Not yet.");
        scene.Host.Run(1);
        Ask();
        Assert.Equal(2, Sent());
        scene.Room.Refuse(code, "Not yet.");
        scene.Host.Run(1);
        Ask();
        Assert.Equal(2, Sent());
        Assert.Equal(before, scene.Rules.Digest);
        Assert.Equal(Ann, scene.Gui.currentPlayerIndex);
    }

    [Fact]
    public void ARefusalOfAnotherSeatsTurnOrOfANonBoardEventChangesNothing()
    {
        var driver = new RefereeDriver(Seats, firstSeat: 1, seed: 13);
        Assert.True(driver.PlayUntil(r => r.LastSequence > 10 && r.CurrentSeat == 3 && r.RollDue));
        using var scene = new RefereedScene("ann", driver, RefereedScene.ResumeOf(driver));
        scene.Host.Step();
        string before = scene.Rules.Digest;
        var die = scene.Gui.PlayersDices[0]!.GetComponent<GameDiceController>()!;

        scene.Room.Refuse(MatchEventCodes.DiceRoll, "Not your turn.");
        scene.Room.Refuse(MatchEventCodes.PawnMove, "Not your turn.");
        scene.Room.Refuse((byte)EnumPhoton.SendChatMessage, "Too long.");
        scene.Host.Run(2);
        using var _ = scene.Device.Enter();
        Assert.Equal(before, scene.Rules.Digest);
        Assert.False(die.button!.Interactable);
        Assert.All(scene.Rules.Board.AllPawns, p => Assert.False(scene.Rules.PawnOf(p).highlight!.ActiveSelf));
        Assert.Empty(scene.Room.Raised);
    }

    private static void Press(RefereedScene scene, GameDiceController die, bool move)
    {
        using (scene.Device.Enter())
        {
            if (move) scene.Rules.botPawns[0].MakeMove();
            else die.RollDice();
        }
        scene.Host.Step();
    }
}
