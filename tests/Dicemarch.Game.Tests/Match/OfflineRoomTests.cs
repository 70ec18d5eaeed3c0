/*
 * Checks the one-member room that stands in for an online one in offline matches. RaiseEvent
 * queues an event, and the host's next step hands it to EventReceived, so the game sees the same
 * delay between sending and receiving as with a real room.
 */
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
