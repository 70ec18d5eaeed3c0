using Dicemarch.Game.match;
using Dicemarch.Game.platform;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.Tests.Replays;

public class ReplayRoomTests
{
    private static ReplayRoom Room(out List<string> seen)
    {
        var room = new ReplayRoom(ReplayFixtures.Logged().ToReplay(["Bot", "Ann", "Bob"])!);
        var log = new List<string>();
        room.MatchStarted += s => log.Add("start " + s.MatchId);
        room.EventReceived += e => log.Add($"{e.Sequence}@{room.Position.TotalMilliseconds}");
        room.MatchEnded += e => log.Add("end " + string.Join(",", e.FinishingOrder));
        seen = log;
        return room;
    }

    [Fact]
    public void EventsComeAtTheirRecordedTimesScaledBySpeedAndPauseHoldsThem()
    {
        var room = Room(out var seen);
        room.Advance(TimeSpan.Zero);
        Assert.Equal(["start m-42"], seen);
        room.Advance(TimeSpan.FromMilliseconds(250));
        Assert.Equal(["start m-42", "1@250", "2@250"], seen);

        room.Paused = true;
        room.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(3, seen.Count);

        room.Paused = false;
        room.Speed = 4;
        room.Advance(TimeSpan.FromMilliseconds(25)); // 100 ms of match time
        Assert.Equal("3@350", seen[^1]);
        room.Speed = 16;
        room.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("end 1,2,0", seen[^1]);
        Assert.Equal(24, seen.Count(s => s.Contains('@')));
        Assert.True(room.Finished);
        room.Advance(TimeSpan.FromSeconds(1));
        Assert.Single(seen, s => s.StartsWith("end"));
    }

    [Fact]
    public void TheReplayedEventsAreTheLoggedOnesAndTheViewerCannotChangeThem()
    {
        var logged = ReplayFixtures.Logged();
        var room = new ReplayRoom(logged.ToReplay(["Bot", "Ann", "Bob"])!);
        var again = new MatchLog();
        room.MatchStarted += again.Started;
        room.EventReceived += e => again.Add(e, room.Position);
        room.MatchEnded += again.Ended;
        room.RaiseEvent(50, "6;1", new RaiseEventOptions());
        for (int step = 0; step < 1000 && !room.Finished; step++) room.Advance(TimeSpan.FromMilliseconds(10));

        // Same events at the same times: the recording of a replay is the replay.
        Assert.Equal(logged.Events, again.Events);
        Assert.True(again.CheckDice()!.Passed);
        // Members keep the actor numbers of their events; the bot is not a member.
        Assert.Equal([(1, "ann"), (2, "bob")], room.Members.Select(m => (m.ActorNumber, m.UserId)));
        Assert.Equal(ReplayRoom.ViewerId, room.LocalNickName);
    }
}
