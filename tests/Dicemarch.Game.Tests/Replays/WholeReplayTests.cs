using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Game.scenes;
using Dicemarch.Game.Tests.Match;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.Tests.Replays;

/// <summary>
/// A whole refereed match, played to its end by the referee with two scripted humans and two bots,
/// watched afterwards: as a replay at 16x, and as a friend entering it part-way. Either way the
/// device ends on the referee's position and shows its finishing order.
/// </summary>
public class WholeReplayTests
{
    private static readonly string[] Seats = ["_BOT1", "_BOT3", "ann", "bob"];

    private static RefereeDriver WholeMatch(int seed)
    {
        var driver = new RefereeDriver(Seats, firstSeat: 1, seed: seed);
        driver.PlayTo(long.MaxValue);
        Assert.True(driver.Referee.IsOver, "the referee's match did not end");
        return driver;
    }

    private static MatchReplay ReplayOf(RefereeDriver driver)
    {
        var referee = driver.Referee;
        var events = driver.Events().Zip(referee.Log, (e, logged) => new ReplayEvent(e.Sequence, e.Code,
            e.Content is int n ? WireValue.Of(n) : WireValue.Of((string)e.Content!), e.SenderActor, e.SenderUserId,
            (long)logged.At.TotalMilliseconds)).ToList();
        return new MatchReplay("m-whole", referee.Board.Mode.ToString(), driver.Seats, ["Bot", "Bot", "Ann", "Bob"], referee.FirstSeat,
            referee.Commitment, Convert.ToHexStringLower(referee.RevealedSeed!), [.. referee.FinishingOrder], events);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void AReplayAt16xEndsOnTheRefereesPositionWithItsFinishingOrder(int seed)
    {
        var driver = WholeMatch(seed);
        using var device = new TestDevice();
        var host = device.Host;
        ReplayRoom room;
        GameGUIController gui;
        LudoGameController rules;
        ReplayControls controls;
        var mismatches = new List<string>();
        using (device.Device.Enter())
        {
            MatchScenes.Register(device.Device);
            GameManager.Instance.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord> { [MyPlayerData.CoinsKey] = new("10000") });
            room = ReplayStart.Open(device.Device, ReplayOf(driver));
        }
        host.Step();
        using (device.Device.Enter())
        {
            gui = device.Device.Objects.ComponentsOf<GameGUIController>().Single();
            rules = gui.BoardRules!;
            controls = device.Device.Objects.ComponentsOf<ReplayControls>().Single();
            controls.SetSpeed(2);
            gui.EventSettled += seq =>
            {
                if (driver.Digests.TryGetValue(seq, out var expected) && expected != rules.Digest)
                    mismatches.Add($"after event {seq}: device {rules.Digest}, referee {expected}");
            };
        }
        Assert.Equal(16f, room.Speed);

        // Paused halfway, the board stops with the replay's clock, not minutes of queued turns later.
        Assert.True(host.RunUntil(() => gui.Stream.LastApplied >= driver.Referee.LastSequence / 2, 3600));
        using (device.Device.Enter()) controls.TogglePause();
        host.Run(3);
        var (pausedAt, appliedAtPause) = (room.Position, gui.Stream.LastApplied);
        host.Run(30);
        Assert.Equal(pausedAt, room.Position);
        Assert.Equal(appliedAtPause, gui.Stream.LastApplied);
        using (device.Device.Enter()) controls.TogglePause();

        Assert.True(host.RunUntil(() => room.Finished && gui.FinishWindowActive, 4 * 3600), $"the replay stopped at event {gui.Stream.LastApplied} of {driver.Referee.LastSequence}");
        host.Run(1);

        Assert.Empty(device.Device.Log.Problems);
        Assert.Empty(mismatches);
        Assert.Equal(driver.Referee.LastSequence, gui.Stream.LastApplied);
        Assert.Equal(driver.Referee.Digest, rules.Digest);
        // Played back faster than the match was played, though the board's animations keep their own pace.
        Assert.True(device.Device.Clock.Now < driver.Now.TotalSeconds / 2, $"{device.Device.Clock.Now} s for a match of {driver.Now.TotalSeconds} s");
        var order = driver.Referee.FinishingOrder.Select(s => driver.Seats[s]).ToList();
        Assert.Equal(order, gui.playersFinished.Select(p => p.id));
        Assert.True(gui.GameFinishWindow!.ActiveSelf);
        Assert.True(gui.Owner.GetComponent<MatchRecorder>()!.Log.CheckDice()!.Passed);
    }

    [Fact]
    public void AFriendEnteringAMatchPartWayIsPlacedAtOnceThenFollowsItLiveToTheRefereesEnd()
    {
        var driver = new RefereeDriver(Seats, firstSeat: 1, seed: 3);
        driver.PlayTo(60);
        long caughtUp = driver.Referee.LastSequence;
        using var scene = new RefereedScene("eve", driver, RefereedScene.ResumeOf(driver, spectating: true));
        using (scene.Device.Enter())
        {
            Assert.True(scene.Gui.Spectating);
            Assert.Equal(caughtUp, scene.Gui.Stream.LastApplied);
            Assert.False(scene.Rules.Busy, "the log was animated");
            Assert.Equal(driver.Referee.Digest, scene.Rules.Digest);
        }

        driver.PlayTo(long.MaxValue);
        Assert.True(driver.Referee.IsOver);
        scene.Deliver(driver.Events(caughtUp + 1));
        Assert.True(scene.RunUntilApplied(driver.Referee.LastSequence));
        scene.Room.End(new MatchEnd("m-test", [.. driver.Referee.FinishingOrder], Convert.ToHexStringLower(driver.Referee.RevealedSeed!), []));
        Assert.True(scene.Host.RunUntil(() => scene.Gui.FinishWindowActive, 60));

        Assert.Empty(scene.Device.Log.Problems);
        Assert.Empty(scene.Mismatches);
        Assert.True(scene.Settled > 0);
        Assert.Equal(driver.Referee.Digest, scene.Rules.Digest);
        Assert.Equal(driver.Referee.FinishingOrder.Select(s => driver.Seats[s]), scene.Gui.playersFinished.Select(p => p.id));
        Assert.Empty(scene.Room.Raised);
    }
}
