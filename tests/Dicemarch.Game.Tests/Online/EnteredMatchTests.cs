using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.Tests.Online;

public class EnteredMatchTests
{
    [Fact]
    public void TheRoomsMatchSnapshotBecomesRoomEventsWithTheirSequenceKeptAndBrokenEntriesLeftOut()
    {
        var start = new MatchStart("m1", "Quick", ["ANN", "_BOT0"], 1, new string('b', 64));
        var snapshot = new MatchSnapshot(start,
            [
                new RoomEventMessage(50, WireValue.Of("4;1"), RoomEventMessage.RefereeActor, "", 1),
                null!,
                new RoomEventMessage(172, WireValue.Of(0), 2, "ANN", 2),
                new RoomEventMessage(179, WireValue.None, 2, null!, 0),
            ],
            [new SeatPresence(0, "ANN", true, 12), null!], -3);

        var match = RoomMatch.From(snapshot);

        Assert.NotNull(match);
        Assert.Same(start, match.Start);
        Assert.Equal(
            [new(50, "4;1", 0, "", 1), new(172, 0, 2, "ANN", 2), new Game.platform.RoomEvent(179, null, 2, "", 0)],
            match.Log);
        Assert.Single(match.Away);
        Assert.Equal(0, match.Spectators);
        Assert.Null(RoomMatch.From(null));
        Assert.Null(RoomMatch.From(snapshot with { Start = null! }));
    }

    [Theory]
    [InlineData("MasterFourPlayer10000", true, MyGameMode.Master, MyGameType.FourPlayer, 10000)]
    [InlineData("ClassicTwoPlayer500", true, MyGameMode.Classic, MyGameType.TwoPlayer, 500)]
    [InlineData("QuickPrivate0", true, MyGameMode.Quick, MyGameType.Private, 0)]
    [InlineData("ClassicTwoPlayer", false, MyGameMode.Classic, MyGameType.TwoPlayer, 0)]
    [InlineData("ClassicSixPlayer500", false, MyGameMode.Classic, MyGameType.TwoPlayer, 0)]
    [InlineData("", false, MyGameMode.Classic, MyGameType.TwoPlayer, 0)]
    public void AMatchKeyReadsBackIntoModeTypeAndStake(string key, bool reads, MyGameMode mode, MyGameType type, int stake)
    {
        Assert.Equal(reads, MatchKey.TryParse(key, out var m, out var t, out int s));
        if (reads) Assert.Equal((mode, type, stake), (m, t, s));
        if (reads) Assert.Equal(key, MatchKey.Build(m, t, s));
    }
}
