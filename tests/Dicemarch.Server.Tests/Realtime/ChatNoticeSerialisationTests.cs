using Dicemarch.Protocol.Chat;
using Dicemarch.Server.Chat;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>Chat's notices to many connections over real hub connections: what reaches the wire, and how often it was serialised.</summary>
public sealed class ChatNoticeSerialisationTests
{
    private static readonly OutboxLimits Limits = new(100, 1_000_000, TimeSpan.FromSeconds(3));

    [Fact]
    public async Task Statuses_to_every_watcher_and_a_channel_message_are_serialised_once_per_protocol_and_reach_each_in_order()
    {
        var messagePack = new CountingProtocol(new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions())));
        var json = new CountingProtocol(new JsonHubProtocol());
        var clock = new FakeTimeProvider();
        using var outboxes = new ConnectionOutboxes<ChatHub, IChatHubClient>(null!, new ServerOptions(), clock, NullLogger<ConnectionOutboxes<ChatHub, IChatHubClient>>.Instance);
        var chat = new ChatDirectory(new PlayerConnections<ChatHub>(), outboxes);
        var mover = new HubWire(messagePack, connectionId: "mover", playerId: "mover");
        HubWire[] friends = [.. new[] { messagePack, messagePack, messagePack, json, json }.Select((p, i) => new HubWire(p, connectionId: $"friend-{i}", playerId: $"friend-{i}"))];
        foreach (var wire in friends.Prepend(mover))
        {
            await chat.OpenAsync(wire.Caller, wire.Caller.UserIdentifier!, "1.0", wire.Outbox<IChatHubClient>(clock, Limits));
            Assert.True((await chat.SubscribeAsync(wire.Caller.ConnectionId, "tavern")).Succeeded);
        }
        foreach (var wire in friends)
        {
            Assert.True((await chat.AddFriendsAsync(wire.Caller.ConnectionId, ["mover"])).Succeeded);
            // Each watcher's current status is its own notice.
            Assert.Equal(new StatusUpdate("mover", ChatStatus.Offline, null), Argument(Assert.Single(await wire.ReceiveAsync<IChatHubClient>(1)), "OnStatusUpdate"));
        }
        messagePack.Reset();
        json.Reset();

        await chat.SetStatusAsync("mover", ChatStatus.Online, "around");
        Assert.True((await chat.PublishAsync("mover", "tavern", "cheers")).Succeeded);
        await chat.SetStatusAsync("mover", ChatStatus.InMatch, null);

        foreach (var wire in friends)
        {
            var received = await wire.ReceiveAsync<IChatHubClient>(3);
            Assert.Equal(new StatusUpdate("mover", ChatStatus.Online, "around"), Argument(received[0], "OnStatusUpdate"));
            Assert.Equal(new ChatMessage("mover", "tavern", "cheers"), Argument(received[1], "OnChannelMessage"));
            Assert.Equal(new StatusUpdate("mover", ChatStatus.InMatch, null), Argument(received[2], "OnStatusUpdate"));
        }
        // The sender is a subscriber too, on the first protocol: its copy was serialised already.
        Assert.Equal(new ChatMessage("mover", "tavern", "cheers"), Argument(Assert.Single(await mover.ReceiveAsync<IChatHubClient>(1)), "OnChannelMessage"));
        Assert.Equal(3, messagePack.Serialised);
        Assert.Equal(3, json.Serialised);
    }

    private static object? Argument(InvocationMessage message, string target)
    {
        Assert.Equal(target, message.Target);
        return Assert.Single(message.Arguments);
    }
}
