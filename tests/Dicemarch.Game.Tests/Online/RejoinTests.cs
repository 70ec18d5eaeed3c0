using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.Tests.Online;

public class RejoinTests
{
    private const double Slack = 0.15;
    private static readonly float[] Bases = [0.5f, 1f, 2f, 4f, 8f, 10f, 10f, 10f, 10f, 10f];

    // The first wait runs from the drop to the first attempt; each gap after it is the next wait.
    private static void AssertGrowingGaps(IReadOnlyList<double> times)
    {
        for (int i = 1; i < times.Count; i++)
        {
            double gap = times[i] - times[i - 1], wait = Bases[Math.Min(i, Bases.Length - 1)];
            Assert.InRange(gap, wait * 0.75, wait * 1.25 + Slack);
        }
    }

    private static int MatchSceneLoads(RejoinFixture f) => f.Loads.Count(l => l.Scene == PlayFabManager.GameSceneName);

    [Fact]
    public void ADroppedMatchReconnectsAfterGrowingWaitsWithAFreshTokenThenResumesTheMatchSceneAndStops()
    {
        using var f = new RejoinFixture();
        f.InRunningMatch();
        double dropped = f.Get(() => f.Device.Clock.Now);
        f.Entry.Reachable = now => now - dropped > 14;
        f.Drop();

        f.Host.Run(1);
        Assert.True(f.Manager.Reconnecting);
        Assert.NotNull(f.Get(() => f.Device.Objects.FindIncludingInactive(ReconnectingNotice.ObjectName)));
        Assert.DoesNotContain(f.Loads, l => l.Scene == PlayFabManager.LoginSplashScene);
        f.Host.Run(30);

        var connects = f.Entry.Connects;
        Assert.InRange(connects.Count, 4, 6);
        AssertGrowingGaps([.. connects.Select(c => c.Time)]);
        Assert.InRange(connects[0].Time - dropped, 0.375, 0.625 + Slack);
        // The first try reuses the token; after a failure the backend gives a new one.
        Assert.Equal("first", connects[0].Token);
        Assert.All(connects.Skip(1), c => Assert.StartsWith("fresh-", c.Token));
        Assert.Single(f.Entry.Rejoins);

        Assert.False(f.Manager.Reconnecting);
        Assert.Equal(2, MatchSceneLoads(f));
        Assert.DoesNotContain(f.Loads, l => l.Scene != PlayFabManager.GameSceneName);
        var resume = f.Game.matchResume;
        Assert.NotNull(resume);
        Assert.False(resume.Spectating);
        Assert.Equal("m1", resume.Start.MatchId);
        Assert.Equal([1L, 2L], resume.Log.Select(e => e.Sequence));
        Assert.Null(f.Get(() => f.Device.Objects.FindIncludingInactive(ReconnectingNotice.ObjectName)));

        int asked = connects.Count;
        f.Host.Run(60);
        Assert.Equal(asked, f.Entry.Connects.Count);
        Assert.Single(f.Entry.Rejoins);
    }

    [Theory]
    [InlineData(true, 0.3, 1)]   // the room answers that it holds no seat: sign-in again at once
    [InlineData(false, 55, 62)]  // never reachable: the attempts end with the away window
    public void WhenTheSeatIsGoneTheDeviceGoesBackToSignInAsBefore(bool reachable, double fromSeconds, double toSeconds)
    {
        using var f = new RejoinFixture();
        f.InRunningMatch();
        double dropped = f.Get(() => f.Device.Clock.Now);
        f.Entry.Reachable = _ => reachable;
        f.Entry.EntryAnswer = RoomError.RoomNotFound;
        f.Drop();

        f.Host.Run(90);

        var signIn = Assert.Single(f.Loads, l => l.Scene == PlayFabManager.LoginSplashScene);
        Assert.InRange(signIn.Time - dropped, fromSeconds, toSeconds);
        Assert.True(f.Manager.IsDestroyed);
        Assert.Equal(1, MatchSceneLoads(f));
        Assert.Null(f.Game.matchResume);
        Assert.All(f.Entry.Connects, c => Assert.InRange(c.Time - dropped, 0, PlayFabManager.AwaySeconds));
        Assert.Equal(reachable ? 1 : 0, f.Entry.Rejoins.Count);
    }

    [Fact]
    public void LeavingTheMatchWhileReconnectingGivesTheSeatUpInsteadOfPullingThePlayerBack()
    {
        using var f = new RejoinFixture();
        f.InRunningMatch();
        f.Entry.Reachable = _ => false;
        f.Drop();
        f.Host.Run(1);
        Assert.NotEmpty(f.Entry.Connects);

        f.Entry.Reachable = _ => true;
        f.Do(() => f.Device.Scenes.LoadScene(PlayFabManager.MenuScene));
        f.Host.Run(20);

        Assert.Empty(f.Entry.Rejoins);
        Assert.Equal(1, MatchSceneLoads(f));
        Assert.Equal(PlayFabManager.LoginSplashScene, f.Loads[^1].Scene);
        Assert.Null(f.Game.matchResume);
    }

    [Theory]
    [InlineData(false)] // a drop in the menu
    [InlineData(true)]  // a drop after the match ended
    public void ADropOutsideARunningMatchGoesBackToSignInWithoutReconnecting(bool matchEnded)
    {
        using var f = new RejoinFixture();
        if (matchEnded)
        {
            f.InRunningMatch();
            f.Do(() => f.Manager.OnMatchEnded(new MatchEnd("m1", [0, 1, 2, 3], "00", [])));
        }
        f.Drop();
        f.Host.Run(5);

        Assert.Single(f.Loads, l => l.Scene == PlayFabManager.LoginSplashScene);
        Assert.Empty(f.Entry.Connects);
        Assert.Empty(f.Entry.Rejoins);
    }

    [Fact]
    public void ARestartWithAHeldSeatEntersTheMatchSeatedFromTheSnapshot()
    {
        using var f = new RejoinFixture();
        f.Do(f.Manager.EnterMenuWhenReady);
        f.Host.Run(1);

        Assert.Single(f.Entry.Rejoins);
        Assert.Equal([PlayFabManager.GameSceneName], f.Loads.Select(l => l.Scene));
        var gm = f.Game;
        var resume = Assert.IsType<MatchResume>(gm.matchResume);
        Assert.False(resume.Spectating);
        Assert.Equal(["ANN", "BEA", "_BOT1", "CAL"], resume.Start.Seats);
        Assert.Equal(41, Assert.Single(resume.Away).SecondsLeft);
        Assert.Equal((MyGameMode.Master, MyGameType.FourPlayer, 10000, 4), (gm.mode, gm.type, gm.payoutCoins, gm.requiredPlayers));
        // The bot keeps the slot its id names; the humans take the others.
        Assert.Equal(["BEA", "_BOT1", "CAL"], gm.opponentsIDs);
        Assert.All(gm.opponentsNames, Assert.NotNull);
        Assert.True(gm.gameSceneStarted);
        Assert.False(f.Manager.EnteredMenu);
    }

    [Fact]
    public void ARestartWithoutAHeldSeatGoesToTheMenuWithinAFewFrames()
    {
        using var f = new RejoinFixture();
        f.Entry.EntryAnswer = RoomError.RoomNotFound;
        double start = f.Get(() => f.Device.Clock.Now);
        f.Do(f.Manager.EnterMenuWhenReady);
        f.Host.Run(1);

        var menu = Assert.Single(f.Loads);
        Assert.Equal(PlayFabManager.MenuScene, menu.Scene);
        Assert.InRange(menu.Time - start, 0, 0.25);
        Assert.True(f.Manager.EnteredMenu);
        Assert.Null(f.Game.matchResume);
    }

    [Fact]
    public void WatchingAFriendEntersTheMatchAsASpectatorOrShowsTheRefusal()
    {
        using var f = new RejoinFixture();
        f.Entry.EntryAnswer = RoomError.RoomNotFound;
        f.Entry.RefusalText = "Your friend plays no match now.";
        f.Do(() => f.Manager.WatchFriend("BEA"));
        f.Host.Run(1);

        Assert.Equal(["Your friend plays no match now."], f.Screen.WatchRefusals);
        Assert.Empty(f.Loads);
        Assert.Null(f.Game.matchResume);

        f.Entry.EntryAnswer = null;
        f.Do(() => f.Manager.WatchFriend("BEA"));
        f.Host.Run(1);

        Assert.Equal(["BEA", "BEA"], f.Entry.Watches);
        Assert.Equal([PlayFabManager.GameSceneName], f.Loads.Select(l => l.Scene));
        Assert.True(f.Game.matchResume?.Spectating);
        Assert.Equal("BEA", f.Manager.WatchedFriend);
        Assert.Single(f.Screen.WatchRefusals);
    }
}
