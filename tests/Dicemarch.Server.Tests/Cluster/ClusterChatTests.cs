using Dicemarch.Game.online;
using Dicemarch.Protocol.Chat;
using Dicemarch.Server.Cluster.Chat;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Tests.Realtime;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;

namespace Dicemarch.Server.Tests.Cluster;

public sealed class ClusterChatTests(ChatClusterFixture cluster) : IClassFixture<ChatClusterFixture>
{
    [Fact]
    public async Task A_friends_status_changes_reach_a_watcher_on_the_other_silo_newest_last()
    {
        var alice = await cluster.ConnectAsync(0, "status-alice");
        var bob = await cluster.ConnectAsync(1, "status-bob");

        Assert.True((await bob.AddFriendsAsync(alice.PlayerId)).Succeeded);
        // The current status is queued before the answer.
        Assert.Equal(new StatusUpdate(alice.PlayerId, ChatStatus.Offline, null), await bob.Client.NextAsync());

        await alice.SetStatusAsync(ChatStatus.Online, "around");
        await alice.SetStatusAsync(ChatStatus.InMatch, "playing");
        List<StatusUpdate> seen = [];
        while (seen.LastOrDefault()?.Status != ChatStatus.InMatch) seen.Add(Assert.IsType<StatusUpdate>(await bob.Client.NextAsync()));
        // Notices may skip a status that was overtaken, never go back to one.
        Assert.Equal(new StatusUpdate(alice.PlayerId, ChatStatus.InMatch, "playing"), seen[^1]);
        Assert.All(seen[..^1], s => Assert.Equal(new StatusUpdate(alice.PlayerId, ChatStatus.Online, "around"), s));

        // A second watcher, on the status owner's own silo, gets the same current status.
        var carol = await cluster.ConnectAsync(0, "status-carol");
        await carol.AddFriendsAsync(alice.PlayerId, bob.PlayerId);
        Assert.Equal(new StatusUpdate(alice.PlayerId, ChatStatus.InMatch, "playing"), await carol.Client.NextAsync());
        Assert.Equal(new StatusUpdate(bob.PlayerId, ChatStatus.Offline, null), await carol.Client.NextAsync());

        await alice.CloseAsync();
        Assert.Equal(new StatusUpdate(alice.PlayerId, ChatStatus.Offline, null), await bob.Client.StatusAsync(alice.PlayerId, ChatStatus.Offline));
        await carol.Client.StatusAsync(alice.PlayerId, ChatStatus.Offline);
    }

    [Fact]
    public async Task A_private_message_and_an_invitation_cross_silos_stamped_with_their_sender()
    {
        var alice = await cluster.ConnectAsync(0, "pm-alice");
        var bob = await cluster.ConnectAsync(1, "pm-bob");

        Assert.True((await alice.SendAsync(bob.PlayerId, "hello")).Succeeded);
        Assert.Equal(("private", new ChatMessage(alice.PlayerId, bob.PlayerId, "hello")), await bob.Client.NextAsync());
        Assert.Equal(("private", new ChatMessage(alice.PlayerId, bob.PlayerId, "hello")), await alice.Client.NextAsync());

        string invitation = $"{Invitation.Marker};Alice;Smith;250;ROOM42";
        Assert.True((await bob.SendAsync(alice.PlayerId, invitation)).Succeeded);
        var (kind, message) = ((string, ChatMessage))await alice.Client.NextAsync();
        Assert.Equal("private", kind);
        Assert.True(Invitation.TryParse(message.Sender, message.Text, out var read));
        Assert.Equal(new Invitation(bob.PlayerId, "Alice;Smith", 250, "ROOM42"), read);

        // Nobody connected under that id, and then a player who has gone.
        Assert.Equal(ChatError.RecipientOffline, (await alice.SendAsync("pm-nobody", "hi")).Error);
        await bob.CloseAsync();
        Assert.Equal(ChatError.RecipientOffline, (await alice.SendAsync(bob.PlayerId, "still there?")).Error);
    }

    [Fact]
    public async Task A_newer_connection_on_another_silo_closes_the_older_and_takes_its_private_messages()
    {
        var alice = await cluster.ConnectAsync(0, "moved-alice");
        var watcher = await cluster.ConnectAsync(0, "moved-watcher");
        await alice.SetStatusAsync(ChatStatus.Online);
        await watcher.AddFriendsAsync(alice.PlayerId);
        await watcher.Client.StatusAsync(alice.PlayerId, ChatStatus.Online);

        var again = await cluster.ConnectAsync(1, alice.PlayerId);
        Assert.Equal(("replaced", "You connected from somewhere else."), await alice.Client.NextAsync());
        await again.SetStatusAsync(ChatStatus.InMatch);
        await watcher.Client.StatusAsync(alice.PlayerId, ChatStatus.InMatch);
        // The older connection was aborted; its hub then closes it, as here.
        await alice.Context.Aborted.WaitAsync(RecordingChatClient.Patience);
        await alice.CloseAsync();

        Assert.True((await watcher.SendAsync(alice.PlayerId, "where are you")).Succeeded);
        Assert.Equal(("private", new ChatMessage(watcher.PlayerId, alice.PlayerId, "where are you")), await again.Client.NextAsync());
        // The older connection owned no status any more: its friend saw no offline in between.
        Assert.Equal(("private", new ChatMessage(watcher.PlayerId, alice.PlayerId, "where are you")), await watcher.Client.NextAsync());
    }

    [Fact]
    public async Task Channel_messages_reach_subscribers_on_both_silos_and_publishing_needs_a_subscription()
    {
        var alice = await cluster.ConnectAsync(0, "channel-alice");
        var bob = await cluster.ConnectAsync(1, "channel-bob");
        Assert.True((await alice.Directory.SubscribeAsync(alice.ConnectionId, "tavern")).Succeeded);
        Assert.True((await bob.Directory.SubscribeAsync(bob.ConnectionId, "tavern")).Succeeded);

        Assert.True((await bob.Directory.PublishAsync(bob.ConnectionId, "tavern", "cheers")).Succeeded);
        var expected = ("channel", new ChatMessage(bob.PlayerId, "tavern", "cheers"));
        Assert.Equal(expected, await alice.Client.NextAsync());
        Assert.Equal(expected, await bob.Client.NextAsync());

        Assert.Equal(ChatError.NotSubscribed, (await alice.Directory.PublishAsync(alice.ConnectionId, "cellar", "hello?")).Error);
        await alice.Directory.UnsubscribeAsync(alice.ConnectionId, "tavern");
        Assert.Equal(ChatError.NotSubscribed, (await alice.Directory.PublishAsync(alice.ConnectionId, "tavern", "bye")).Error);
    }

    [Fact]
    public async Task A_status_and_a_channel_message_cross_to_each_silo_once_and_are_serialised_there_once_per_protocol()
    {
        // Each silo counts its own serialisations, per protocol.
        CountingProtocol[][] protocols = [[MessagePack(), new(new JsonHubProtocol())], [MessagePack(), new(new JsonHubProtocol())]];
        var limits = new OutboxLimits(100, 1_000_000, TimeSpan.FromSeconds(5));
        var mover = new HubWire(protocols[0][0], connectionId: "serial-mover-c", playerId: "serial-mover");
        (int Silo, HubWire Wire)[] friends = [.. new[] { (0, 0), (0, 1), (1, 0), (1, 0), (1, 1) }
            .Select((f, i) => (f.Item1, new HubWire(protocols[f.Item1][f.Item2], connectionId: $"serial-friend-c{i}", playerId: $"serial-friend-{i}")))];
        foreach (var (silo, wire) in friends.Prepend((0, mover)))
        {
            var directory = cluster.DirectoryOn(silo);
            await directory.OpenAsync(wire.Caller, wire.Caller.UserIdentifier!, "1.0", wire.Outbox<IChatHubClient>(TimeProvider.System, limits));
            Assert.True((await directory.SubscribeAsync(wire.Caller.ConnectionId, "serial-guild")).Succeeded);
        }
        foreach (var (silo, wire) in friends)
        {
            Assert.True((await cluster.DirectoryOn(silo).AddFriendsAsync(wire.Caller.ConnectionId, ["serial-mover"])).Succeeded);
            Assert.Single(await wire.ReceiveAsync<IChatHubClient>(1));
        }
        foreach (var protocol in protocols.SelectMany(p => p)) protocol.Reset();

        var moverChat = cluster.DirectoryOn(0);
        var online = new StatusUpdate("serial-mover", ChatStatus.Online, "around");
        await moverChat.SetStatusAsync(mover.Caller.ConnectionId, online.Status, online.Message);
        foreach (var (_, wire) in friends) Assert.Equal(online, Assert.Single(Assert.Single(await wire.ReceiveAsync<IChatHubClient>(1)).Arguments));

        Assert.True((await moverChat.PublishAsync(mover.Caller.ConnectionId, "serial-guild", "cheers")).Succeeded);
        var cheers = new ChatMessage("serial-mover", "serial-guild", "cheers");
        foreach (var (_, wire) in friends.Append((0, mover))) Assert.Equal(cheers, Assert.Single(Assert.Single(await wire.ReceiveAsync<IChatHubClient>(1)).Arguments));

        var playing = new StatusUpdate("serial-mover", ChatStatus.InMatch, null);
        await moverChat.SetStatusAsync(mover.Caller.ConnectionId, playing.Status, playing.Message);
        foreach (var (_, wire) in friends) Assert.Equal(playing, Assert.Single(Assert.Single(await wire.ReceiveAsync<IChatHubClient>(1)).Arguments));

        Assert.All(protocols.SelectMany(p => p), p => Assert.Equal(3, p.Serialised));
    }

    private static CountingProtocol MessagePack() => new(new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions())));

    [Fact]
    public async Task Grains_nothing_refers_to_any_more_are_let_go()
    {
        var alice = await cluster.ConnectAsync(0, "idle-alice");
        var bob = await cluster.ConnectAsync(1, "idle-bob");
        await bob.AddFriendsAsync(alice.PlayerId);
        await bob.Directory.SubscribeAsync(bob.ConnectionId, "idle-channel");
        // Made-up ids, a flood of which must not keep a grain each.
        Assert.Equal(ChatError.RecipientOffline, (await alice.SendAsync("idle-nobody", "hi")).Error);

        await bob.Directory.UnsubscribeAsync(bob.ConnectionId, "idle-channel");
        await bob.CloseAsync();
        await alice.CloseAsync();

        var grains = cluster.Cluster.GrainFactory;
        foreach (var grain in new IAddressable[]
        {
            grains.GetGrain<IPresenceGrain>("idle-nobody"), grains.GetGrain<IPresenceGrain>(alice.PlayerId),
            grains.GetGrain<IPresenceGrain>(bob.PlayerId), grains.GetGrain<IChatChannelGrain>("idle-channel"),
        })
        {
            await cluster.Cluster.WaitForDeactivationAsync(grain).WaitAsync(RecordingChatClient.Patience);
            Assert.False(cluster.Cluster.TryGetGrainContext(grain.GetGrainId(), out _));
        }
    }
}
