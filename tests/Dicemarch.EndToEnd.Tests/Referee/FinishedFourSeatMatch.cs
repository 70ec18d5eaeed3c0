using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Game.board;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.EndToEnd.Tests.Referee;

/// <summary>
/// One random four-seat match played to its end on the real server by two humans and two bots, and
/// the referee's log of it as the server kept it. A whole match takes a while, so the tests that only
/// look at its outcome share it.
/// </summary>
public sealed class FinishedFourSeatMatch : IAsyncLifetime
{
    public const int Stake = 500;

    public OnlineWorld World { get; private set; } = null!;
    public OnlineDevice Ann { get; private set; } = null!;
    public OnlineDevice Bob { get; private set; } = null!;
    public MatchReplay Kept { get; private set; } = null!;

    /// <summary>The referee's position after each event, by sequence number.</summary>
    public IReadOnlyDictionary<long, string> RefereeDigests { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        World = await OnlineWorld.StartAsync();
        Ann = World.AddDevice("ann", seed: 141);
        Bob = World.AddDevice("bob", seed: 142);
        World.SignInGuests(Ann, Bob);

        World.StartRandomMatch(Ann, MyGameType.FourPlayer, Stake);
        World.RunUntil(Ann.InRoom, 10, "ann's new room");
        World.StartRandomMatch(Bob, MyGameType.FourPlayer, Stake);
        World.RunUntil(() => Ann.Playing() && Bob.Playing(), 60, "both playing with two bots");
        Assert.Equal(2, Ann.SeatIds().Count(PlayerObject.IsBotId));
        Ann.AutoPlay = Bob.AutoPlay = true;
        World.RunUntil(() => Ann.MatchOver() && Bob.MatchOver() && Ann.MatchLog()?.End is not null && Bob.MatchLog()?.End is not null,
            6000, "the end of the match on both");

        Kept = await World.KeptReplayAsync(Ann.MatchId());
        RefereeDigests = RefereeLog.Digests(Kept);
    }

    public async Task DisposeAsync() => await World.DisposeAsync();
}
