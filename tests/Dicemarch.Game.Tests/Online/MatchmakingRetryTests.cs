using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.Tests.Board;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.Tests.Online;

public class MatchmakingRetryTests
{
    // A retry goes out after its wait plus a few frames of polling and answering.
    private const double Slack = 0.15;

    /// <summary>
    /// Waits in seconds before jitter: each doubles the last until 8 would become 16 and is capped
    /// at 10. The second 10 checks that the cap holds.
    /// </summary>
    private static readonly float[] Bases = [0.5f, 1f, 2f, 4f, 8f, 10f, 10f];
    private const float Jitter = 0.25f;

    private static void AssertGrowingGaps(IReadOnlyList<double> times)
    {
        for (int i = 1; i < times.Count; i++)
        {
            // The gap before attempt i uses base i - 1, and gaps past the table use its last
            // entry. The third gap, for example, has base 2 and must lie between 1.5 and 2.65 s;
            // slack is added only at the top because a retry may go out late but not early.
            double gap = times[i] - times[i - 1], wait = Bases[Math.Min(i - 1, Bases.Length - 1)];
            Assert.InRange(gap, wait * (1 - Jitter), wait * (1 + Jitter) + Slack);
        }
    }

    [Fact]
    public void TheWaitDoublesFromHalfASecondToTenWithAQuarterOfJitterAndStartsOverAfterASuccess()
    {
        var delay = RetryDelay.Matchmaking(new SeededRandom(3));
        var waits = Enumerable.Range(0, Bases.Length).Select(_ => delay.Next()).ToList();
        for (int i = 0; i < Bases.Length; i++)
            Assert.InRange(waits[i], Bases[i] * 0.75f, Bases[i] * 1.25f);
        // Both waits have base 10, so only the jitter can make them differ.
        Assert.NotEqual(waits[5], waits[6]);

        delay.Reset();
        Assert.InRange(delay.Next(), 0.375f, 0.625f);
    }

    [Fact]
    public void ARandomSearchOnAFullServerAsksAgainAfterAGrowingWaitAndShowsThatItWaits()
    {
        using var f = new SearchFixture(MyGameType.TwoPlayer);
        // Random joins keep their default answer, NoMatch, so an attempt goes on to a creation,
        // and that is what gets refused.
        f.Rooms.CreateAnswer = RoomError.ServerFull;
        f.Do(f.Manager.JoinRoomAndStartGame);

        f.Host.Run(36);

        var creations = f.Rooms.Creations.Select(c => c.Time).ToList();
        // Without jitter the creations fall near 0, 0.5, 1.5, 3.5, 7.5, 15.5, 25.5 and 35.5 s,
        // which is eight in 36 s; jitter and polling shift the count, hence a range.
        Assert.InRange(creations.Count, 6, 9);
        AssertGrowingGaps(creations);
        // Every attempt looks for a room others made in the meantime before it makes one.
        Assert.InRange(f.Rooms.RandomJoins.Count, creations.Count, creations.Count + 1);
        Assert.All(f.Screen.Waiting, Assert.True);
        Assert.NotEmpty(f.Screen.Waiting);
        Assert.Empty(f.Screen.JoinFailures);

        f.Rooms.CreateAnswer = null;
        f.Host.Run(12);
        int made = f.Rooms.Creations.Count;
        Assert.False(f.Screen.Waiting[^1]);
        // The longest wait is 12.5 s with jitter, so a retry still scheduled after the success
        // would show up within these 30 s.
        f.Host.Run(30);
        Assert.Equal(made, f.Rooms.Creations.Count);
    }

    [Fact]
    public void ARefusedPrivateRoomIsCreatedAgainUnderAFreshCodeAfterAGrowingWait()
    {
        using var f = new SearchFixture(MyGameType.Private);
        f.Rooms.CreateAnswer = RoomError.NameTaken;
        f.Do(f.Manager.CreatePrivateRoom);

        // The first wait is at least 0.375 s, so no second creation can have gone out yet.
        f.Host.Run(0.3);
        Assert.Single(f.Rooms.Creations);
        f.Host.Run(2.5);
        f.Rooms.CreateAnswer = null;
        f.Host.Run(12);

        var creations = f.Rooms.Creations;
        Assert.InRange(creations.Count, 3, 4);
        AssertGrowingGaps([.. creations.Select(c => c.Time)]);
        Assert.Equal(creations.Count, creations.Select(c => c.Name).Distinct().Count());
        Assert.All(creations, c => Assert.Matches("^[0-9]{8}$", c.Name));
        Assert.Empty(f.Rooms.RandomJoins);
        f.Host.Run(30);
        Assert.Equal(creations.Count, f.Rooms.Creations.Count);
    }

    [Fact]
    public void ARandomRoomIsCreatedWithItsMatchKeyOnlyTheRoomDrawsTheBotScriptAndFirstSeat()
    {
        using var f = new SearchFixture(MyGameType.TwoPlayer);
        f.Do(f.Manager.JoinRoomAndStartGame);
        f.Host.Run(0.5);

        var options = Assert.Single(f.Rooms.CreatedOptions);
        Assert.Equal([MatchKey.MatchProperty], options.Properties!.Keys);
        Assert.Equal("ClassicTwoPlayer500", options.Properties[MatchKey.MatchProperty]);
    }

    [Theory]
    [InlineData(MyGameType.TwoPlayer)]
    [InlineData(MyGameType.Private)]
    public void ARefusalThatArrivesAfterTheSearchWasCalledOffStartsNothing(MyGameType type)
    {
        using var f = new SearchFixture(type);
        f.Rooms.CreateAnswer = RoomError.ServerFull;
        f.Rooms.RandomJoinAnswer = RoomError.RoomFull;
        // Held answers arrive only when the test runs them, which lets the refusal come after the
        // search has ended.
        f.Rooms.Hold = true;
        f.Do(() =>
        {
            if (type == MyGameType.Private) f.Manager.CreatePrivateRoom();
            else f.Manager.JoinRoomAndStartGame();
        });
        f.Host.Run(0.2);
        int asked = f.Rooms.RandomJoins.Count + f.Rooms.Creations.Count;
        Assert.Equal(1, asked);

        f.Do(() =>
        {
            // Leaving comes before the answers within the same action, so the refusals reach a
            // search that is already over.
            f.Manager.LeaveRoom();
            foreach (var answer in f.Rooms.Held) answer();
        });
        f.Host.Run(30);

        Assert.Equal(asked, f.Rooms.RandomJoins.Count + f.Rooms.Creations.Count);
        Assert.Empty(f.Screen.JoinFailures);
    }
}
