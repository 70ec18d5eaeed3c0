/*
 * Tests how events travel between the members of a room: who receives them, in what order, with
 * which sender and with which payload types. The players use the game's own client and record the
 * events and refusals they get, and the tests wait for an expected count before they compare
 * contents. The last test covers events that are turned down and never get that far.
 */
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.rooms;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class RoomEventTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    private readonly TestMainThread main = new();

    /// <summary>
    /// The first player creates the room with exactly enough seats and the others join in turn.
    /// Returning waits until each client counts the full room, because the tests expect exact
    /// numbers of events at each member. The caller must dispose the players.
    /// </summary>
    private async Task<RoomPlayer[]> RoomOf(int count)
    {
        string room = "events-" + Guid.NewGuid().ToString("N");
        var players = Enumerable.Range(0, count).Select(i => new RoomPlayer(server, main, "p" + i)).ToArray();
        foreach (var p in players) await p.ConnectAsync();
        await players[0].CreateAsync(room, new RoomCreateOptions(count));
        foreach (var p in players.Skip(1)) await p.JoinAsync(room);
        await main.Until(() => players.All(p => p.Client.Members.Count == count), "everybody to see a full room");
        return players;
    }

    [Fact]
    public async Task Every_member_the_sender_included_receives_each_event_once_in_order_stamped_with_its_sender()
    {
        const int perSender = 40;
        var players = await RoomOf(4);
        try
        {
            // Payloads alternate between a number and a text with the sender's id: 0, then 1;id,
            // then 2. A mix-up of order, type or sender therefore shows in the contents.
            for (int i = 0; i < perSender; i++)
                foreach (var p in players)
                    p.Client.RaiseEvent(172, i % 2 == 0 ? i : $"{i};{p.Id}", new RaiseEventOptions(EventReceivers.All));

            // With four players each member expects 40 * 4 = 160 events. The wait accepts more, so
            // that a duplicate fails the exact count below rather than the wait.
            await main.Until(() => players.All(p => p.Events.Count >= perSender * players.Length), "every event at every member");
            var actorOf = players.ToDictionary(p => p.Id, p => p.Client.LocalActorNumber);
            foreach (var receiver in players)
            {
                Assert.Equal(perSender * players.Length, receiver.Events.Count);
                // Grouping keeps the order of arrival, so order is checked within one sender's
                // events. How the events of different senders interleave is left open.
                foreach (var fromOne in receiver.Events.GroupBy(e => e.SenderUserId))
                {
                    Assert.All(fromOne, e => Assert.Equal(actorOf[fromOne.Key], e.SenderActor));
                    object?[] expected = Enumerable.Range(0, perSender).Select(i => i % 2 == 0 ? (object)i : $"{i};{fromOne.Key}").ToArray();
                    Assert.Equal(expected, fromOne.Select(e => e.Content).ToArray());
                }
                // The loop above checks the senders that appear; this makes sure that none is
                // missing, the receiver itself included.
                Assert.Equal(players.Length, receiver.Events.Select(e => e.SenderUserId).Distinct().Count());
            }
        }
        finally
        {
            // An array cannot be declared with await using, so the players are disposed here even
            // when an assertion fails.
            foreach (var p in players) await p.DisposeAsync();
        }
    }

    [Fact]
    public async Task Others_leaves_out_the_sender_and_each_payload_kind_survives_the_trip()
    {
        var players = await RoomOf(2);
        var (sender, other) = (players[0], players[1]);
        try
        {
            var others = new RaiseEventOptions(EventReceivers.Others);
            sender.Client.RaiseEvent(172, 3, others);
            sender.Client.RaiseEvent(171, null, others);
            sender.Client.RaiseEvent(175, "5", others);
            sender.Client.RaiseEvent(179, 0, new RaiseEventOptions(EventReceivers.All));

            // Three events for the others and one for everyone: the other player gets four, the
            // sender one.
            await main.Until(() => other.Events.Count == 4 && sender.Events.Count == 1, "the events");
            Assert.Equal([(byte)172, 171, 175, 179], other.Events.Select(e => e.Code));
            // The type is checked along with the value, since a number and a numeric text such as
            // "5" must not turn into each other on the way.
            Assert.Equal(3, Assert.IsType<int>(other.Events[0].Content));
            Assert.Null(other.Events[1].Content);
            Assert.Equal("5", Assert.IsType<string>(other.Events[2].Content));
            // The sender's own copy of the All event came after its Others events, which it never got.
            Assert.Equal((byte)179, Assert.Single(sender.Events).Code);
        }
        finally
        {
            foreach (var p in players) await p.DisposeAsync();
        }
    }

    [Fact]
    public async Task An_event_outside_a_room_or_of_an_unknown_kind_is_refused_without_sending()
    {
        await using var p = new RoomPlayer(server, main, "lonely");
        await p.ConnectAsync();
        // The payload is a valid text here, so being outside a room is the sole reason for this
        // refusal.
        p.Client.RaiseEvent(50, "1;0", new RaiseEventOptions());
        await p.CreateAsync(null, new RoomCreateOptions(2));
        // Now inside a room, the payload is at fault: a fractional number is not a supported kind,
        // and a text of 5000 characters is too long.
        p.Client.RaiseEvent(50, 2.5, new RaiseEventOptions());
        p.Client.RaiseEvent(50, new string('x', 5000), new RaiseEventOptions());

        await main.Until(() => p.Refusals.Count == 3, "three refusals");
        Assert.Equal(
            [Protocol.Rooms.RoomError.NotInRoom, Protocol.Rooms.RoomError.InvalidRequest, Protocol.Rooms.RoomError.InvalidRequest],
            p.Refusals.Select(r => r.Failure.Code));
        Assert.True(p.Client.IsConnected);
    }
}
