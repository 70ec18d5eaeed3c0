using Dicemarch.Engine;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.Tests.Match;

public class OfflineRoomTests
{
    [Fact]
    public void OwnEventsComeBackOnALaterFrameInOrder()
    {
        using var t = new TestDevice();
        var room = new OfflineRoom(t.Device, "me");
        var received = new List<RoomEvent>();
        room.EventReceived += received.Add;
        using (t.Device.Enter())
        {
            room.RaiseEvent(172, 2, new RaiseEventOptions());
            room.RaiseEvent(178, "me", new RaiseEventOptions());
            // Addressed to others only, and there are none, so it is never delivered.
            room.RaiseEvent(175, "hi;me", new RaiseEventOptions(EventReceivers.Others));
            // Nothing may arrive inside RaiseEvent itself; otherwise a handler would run in the
            // middle of the sender's code.
            Assert.Empty(received);
        }
        t.Host.Step();
        Assert.Equal([(byte)172, (byte)178], received.Select(e => e.Code));
        Assert.Equal(2, received[0].Content);
        Assert.All(received, e => Assert.Equal("me", e.SenderUserId));
        Assert.Equal(["me"], room.Members.Select(m => m.NickName));
        Assert.Equal("me", room.LocalNickName);
    }

    [Fact]
    public void NothingIsDeliveredAfterLeavingAndOnlyIntsOrTextsTravel()
    {
        using var t = new TestDevice();
        var room = new OfflineRoom(t.Device, "me");
        int received = 0;
        room.EventReceived += _ => received++;
        room.RaiseEvent(179, 0, new RaiseEventOptions());
        // Leaving drops the event that is already queued, and the one raised afterwards is ignored
        // too.
        room.Leave();
        room.RaiseEvent(179, 0, new RaiseEventOptions());
        t.Host.Step();
        Assert.Equal(0, received);
        Assert.False(room.InRoom);
        // The type of the content is checked even after leaving, so a float throws here as well.
        Assert.Throws<ArgumentException>(() => room.RaiseEvent(50, 1.5f, new RaiseEventOptions()));
    }
}

public class OfflineRefereeTests
{
    private sealed class ClockHolder : Component;

    private static (TestDevice Device, OfflineRoom Room, List<RoomEvent> Received, List<Protocol.Rooms.MatchStart> Started, byte[] Seed) Begin(int firstSeat)
    {
        var t = new TestDevice();
        var room = new OfflineRoom(t.Device, "me");
        var received = new List<RoomEvent>();
        var started = new List<Protocol.Rooms.MatchStart>();
        room.EventReceived += received.Add;
        room.MatchStarted += started.Add;
        var seed = Enumerable.Range(1, MatchDice.SeedBytes).Select(i => (byte)i).ToArray();
        using (t.Device.Enter())
        {
            var holder = t.Device.CreateObject("Clock").AddComponent<ClockHolder>();
            // Sorted: _BOT0 0, me 1.
            room.BeginMatch(new RefereeSetup(MyGameMode.Classic, ["_BOT0", "me"], firstSeat, new BotScript([3, 3, 3], [1f, 1f, 1f]), seed), holder);
            room.RaiseEvent(MatchEventCodes.ReadyToPlay, 0, new RaiseEventOptions());
        }
        t.Host.Step();
        return (t, room, received, started, seed);
    }

    [Fact]
    public void TheLocalRollIsTheRefereesDrawAndComesBackNumberedWhileARefusedRequestComesBackAsNothing()
    {
        var (t, room, received, started, seed) = Begin(firstSeat: 1);
        using var _ = t;
        var start = Assert.Single(started);
        Assert.Equal(["_BOT0", "me"], start.Seats);
        Assert.Equal(MatchDice.Commitment(seed), start.SeedCommitment);
        Assert.Equal([MatchEventCodes.ReadyToPlay], received.Select(e => e.Code));
        var refused = new List<(byte Code, string Reason)>();
        room.OwnEventRefused += (code, reason) => refused.Add((code, reason));

        using (t.Device.Enter())
        {
            room.RaiseEvent(MatchEventCodes.DiceRoll, "6;1", new RaiseEventOptions());
            room.RaiseEvent(MatchEventCodes.PawnMove, "0;1;6", new RaiseEventOptions());
            room.RaiseEvent(MatchEventCodes.PawnRemove, "0;0", new RaiseEventOptions());
            Assert.Empty(refused);
        }
        t.Host.Step();

        var roll = received[1];
        Assert.Equal((MatchEventCodes.DiceRoll, 1L, OfflineRoom.LocalActor), (roll.Code, roll.Sequence, roll.SenderActor));
        Assert.Equal($"{MatchDice.Face(seed, 1)};1", roll.Content);
        // Unless the draw was a six, the move of a pawn in its base is refused and nothing more comes back.
        int expected = MatchDice.Face(seed, 1) == 6 ? 3 : 2;
        Assert.Equal(expected, received.Count);
        Assert.Equal(room.Referee!.LastSequence, received[^1].Sequence);
        // The sender hears of each refusal, with the referee's reason.
        byte[] refusedCodes = MatchDice.Face(seed, 1) == 6 ? [MatchEventCodes.PawnRemove] : [MatchEventCodes.PawnMove, MatchEventCodes.PawnRemove];
        Assert.Equal(refusedCodes, refused.Select(r => r.Code));
        Assert.All(refused, r => Assert.False(string.IsNullOrWhiteSpace(r.Reason)));
    }

    [Fact]
    public void TheBotsPlayOnTheDevicesClockAndTheirEventsComeFromTheReferee()
    {
        var (t, room, received, _, _) = Begin(firstSeat: 0);
        using var _ = t;
        t.Host.Run(0.9);
        Assert.DoesNotContain(received, e => e.Sequence > 0);

        // The bot's think delay of one second, then its roll of 3: nothing moves from the base, and its turn is handed on.
        t.Host.Run(4);
        var numbered = received.Where(e => e.Sequence > 0).ToList();
        Assert.Equal([MatchEventCodes.DiceRoll, MatchEventCodes.NextPlayerTurn], numbered.Select(e => e.Code));
        Assert.Equal(["3;0", (object?)0], numbered.Select(e => e.Content));
        Assert.All(numbered, e => Assert.Equal((0, ""), (e.SenderActor, e.SenderUserId)));
        Assert.Equal([1L, 2L], numbered.Select(e => e.Sequence));
        Assert.Equal(1, room.Referee!.CurrentSeat);
    }
}
