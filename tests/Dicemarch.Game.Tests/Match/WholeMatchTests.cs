using Dicemarch.Game.board;
using Dicemarch.Game.match;

namespace Dicemarch.Game.Tests.Match;

public class WholeMatchTests
{
    /// <summary>
    /// Four hours of device time, a limit that only stops a match that never ends.
    /// </summary>
    private const double MaxVirtualSeconds = 4 * 3600;

    /// <summary>
    /// A fixed seed for each case keeps its dice the same from run to run, so a failure can be
    /// repeated.
    /// </summary>
    [Theory]
    [InlineData(4, MyGameMode.Classic, 11)]
    [InlineData(4, MyGameMode.Master, 12)]
    [InlineData(4, MyGameMode.Quick, 13)]
    [InlineData(2, MyGameMode.Classic, 14)]
    [InlineData(2, MyGameMode.Master, 15)]
    [InlineData(2, MyGameMode.Quick, 16)]
    public void BotsPlayAWholeMatchToTheFinishWindow(int seats, MyGameMode mode, int seed)
    {
        using var f = new MatchSceneFixture(seed);
        var gui = f.StartMatch(seats, mode, localSeatIsBot: true);
        // The loop jumps from timer to timer, so long waits cost little real time. It can also
        // stop at this limit, which is why the window is checked first afterwards.
        double end = f.Device.Clock.Now + MaxVirtualSeconds;
        while (!gui.FinishWindowActive && f.Device.Clock.Now < end) f.Host.AdvanceToNextTimer();

        Assert.True(gui.FinishWindowActive, $"no finish after {MaxVirtualSeconds} virtual seconds");
        Assert.True(f.Find("FinishWindow").ActiveSelf);
        var window = f.Find("FinishWindow").GetComponent<GameFinishWindowController>()!;
        Assert.Equal(seats, window.ShownIds.Count);
        // Together with the count above, this shows that no seat is missing and none is listed
        // twice.
        Assert.Equal(seats, window.ShownIds.Distinct().Count());
        Assert.Equal(seats, gui.playersFinished.Count);
        Assert.Contains("Player", window.ShownIds);
    }

    [Fact]
    public void TwoSeatQuickOnABoardThatCannotChangeEndsAtTheHandOver()
    {
        using var f = new MatchSceneFixture(21);
        // Sorted: "Player" 0, "_BOT0" 1; the bot has the first turn.
        var gui = f.StartMatch(2, MyGameMode.Quick, firstSeat: 1);
        var raised = new List<byte>();
        using (f.Device.Enter()) platform.ActiveRoom.Instance.Client!.EventReceived += e =>
        {
            if (e.SenderActor != 0) raised.Add(e.Code);
        };
        Assert.True(f.Host.RunUntil(() => gui.AllPlayersReady, 1));
        // Every pawn on its seat's last track square and nobody has captured: the home lock holds them all.
        f.SetPosition(gui, board =>
        {
            foreach (var pawn in board.AllPawns) board.Place(pawn, BoardGeometry.PathLength - 7);
        });

        Assert.True(f.Host.RunUntil(() => gui.FinishWindowActive, 30));
        var window = f.Find("FinishWindow").GetComponent<GameFinishWindowController>()!;
        // Equal progress: turn order from the seat whose turn it was.
        Assert.Equal(["_BOT0", "Player"], window.ShownIds);
        // The referee placed both seats; this device reported no finish of its own.
        Assert.DoesNotContain((byte)online.EnumPhoton.FinishedGame, raised);
        Assert.Equal(4500, f.Profile.GetCoins());
        Assert.Equal(0, gui.ActivePlayersInRoom);
        Assert.All(gui.playerObjects, p => Assert.Equal(0, p.finishedPawns));
    }
}
