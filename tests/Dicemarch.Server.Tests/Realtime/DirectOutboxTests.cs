using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>Outboxes over real hub connections: what reaches the wire, and how often it was serialised.</summary>
public sealed class DirectOutboxTests
{
    private static readonly OutboxLimits Limits = new(4, 1_000_000, TimeSpan.FromSeconds(3));

    [Fact]
    public async Task A_notice_to_many_connections_is_serialised_once_per_protocol_and_reaches_each_in_its_order()
    {
        var messagePack = new CountingProtocol(new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions())));
        var json = new CountingProtocol(new JsonHubProtocol());
        HubWire[] wires = [new(messagePack), new(messagePack), new(messagePack), new(json), new(json)];
        var outboxes = wires.Select(w => w.Outbox<IRoomHubClient>(TimeProvider.System, Limits)).ToArray();

        // As a room sends to its members: one delegate per notice, posted to each outbox.
        foreach (int i in Enumerable.Range(1, 3))
        {
            var message = new RoomEventMessage(172, i == 2 ? WireValue.Of(i) : WireValue.Of(i.ToString()), 1, "p1", i);
            Func<IRoomHubClient, Task> send = c => c.OnEvent(message);
            foreach (var outbox in outboxes) Assert.True(outbox.Post(send, 64));
        }
        foreach (var outbox in outboxes) await outbox.PostAndWait(_ => Task.CompletedTask, 0).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(3, messagePack.Serialised);
        Assert.Equal(3, json.Serialised);
        foreach (var wire in wires)
        {
            var events = wire.Received<IRoomHubClient>().Select(m => Assert.IsType<RoomEventMessage>(Assert.Single(m.Arguments))).ToList();
            Assert.Equal([1L, 2L, 3L], events.Select(e => e.Sequence));
            Assert.Equal(WireValue.Of(2), events[1].Payload);
            Assert.Equal(WireValue.Of("3"), events[2].Payload);
        }
    }

    [Fact]
    public async Task A_connection_that_stops_reading_is_closed_while_the_others_get_every_notice()
    {
        var protocol = new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions()));
        var clock = new FakeTimeProvider();
        // The stuck client's pipe takes a kilobyte, then every write to it hangs.
        var stuck = new HubWire(protocol, pauseAt: 1024);
        var honest = new HubWire(protocol);
        var stuckOutbox = stuck.Outbox<IRoomHubClient>(clock, Limits);
        var honestOutbox = honest.Outbox<IRoomHubClient>(clock, Limits);
        string text = new('x', 2000);

        var taken = new List<bool>();
        foreach (int i in Enumerable.Range(0, 8))
        {
            var message = new RoomEventMessage(172, WireValue.Of(text), 1, "p1", i);
            Func<IRoomHubClient, Task> send = c => c.OnEvent(message);
            taken.Add(stuckOutbox.Post(send, 64));
            Assert.True(honestOutbox.Post(send, 64));
            if (i == 0) clock.Advance(Limits.StalledWrite);
        }
        await honestOutbox.PostAndWait(_ => Task.CompletedTask, 0).WaitAsync(TimeSpan.FromSeconds(10));

        // The first is being written and hangs; four more wait; the next one past the limits closes it.
        Assert.Equal([true, true, true, true, true, false, false, false], taken);
        Assert.Equal(1, stuck.Caller.Aborts);
        Assert.Equal(0, honest.Caller.Aborts);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => (long)i), honest.Received<IRoomHubClient>().Select(m => ((RoomEventMessage)m.Arguments[0]!).Sequence));
    }
}
