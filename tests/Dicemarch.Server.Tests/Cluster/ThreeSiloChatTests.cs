using Dicemarch.Game.online;
using Dicemarch.Protocol.Chat;
using Dicemarch.Server.Cluster.Chat;
using Dicemarch.Server.Tests.Realtime;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>Chat whose sender, presence and watcher are each on another silo of three.</summary>
public sealed class ThreeSiloChatTests(ThreeSilos silos) : IClassFixture<ThreeSilos>
{
    private readonly TestMainThread main = new();

    [SkippableFact]
    public async Task A_friends_status_and_an_invitation_reach_a_watcher_on_the_third_silo_through_the_presence_on_the_second()
    {
        Skip.If(silos.SkipReason is not null, silos.SkipReason);
        await using var host = new ChatPlayer(silos.Two, main, "host");
        await using var alice = new ChatPlayer(silos.One, main, "alice");
        await using var watcher = new ChatPlayer(silos.Three, main, "watcher");
        // A presence starts on the silo that first asks for it: a player on two watches both before they connect.
        await host.ConnectAsync();
        await host.Do((ok, fail) => host.Client.AddFriends([alice.Id, watcher.Id], ok, fail));
        await alice.ConnectAsync();
        await watcher.ConnectAsync();
        foreach (var (silo, holds) in new[] { (silos.One, false), (silos.Two, true), (silos.Three, false) })
            Assert.Equal([holds, holds], new[] { alice.Id, watcher.Id }.Select(id => HoldsPresence(silo, id)));

        await watcher.Do((ok, fail) => watcher.Client.AddFriends([alice.Id], ok, fail));
        await watcher.WaitForStatus(alice.Id, ChatStatus.Offline);
        await alice.Do((ok, fail) => alice.Client.SetOnlineStatus(ChatStatus.Online, "around", ok, fail));
        await alice.Do((ok, fail) => alice.Client.SetOnlineStatus(ChatStatus.InMatch, "playing", ok, fail));
        var playing = new StatusUpdate(alice.Id, ChatStatus.InMatch, "playing");
        foreach (var friend in new[] { watcher, host })
        {
            await main.Until(() => friend.Statuses.LastOrDefault() == playing, $"{friend.Id} to see alice playing");
            // A status may be overtaken and skipped, never come after a newer one.
            var seen = friend.Statuses.Where(s => s.UserId == alice.Id).ToList();
            Assert.Equal(new StatusUpdate(alice.Id, ChatStatus.Offline, null), seen[0]);
            Assert.All(seen[1..^1], s => Assert.Equal(new StatusUpdate(alice.Id, ChatStatus.Online, "around"), s));
        }

        string invite = $"{Invitation.Marker};Alice;Smith;250;ROOM42";
        await alice.Do((ok, fail) => alice.Client.SendPrivateMessage(watcher.Id, invite, ok, fail));
        await main.Until(() => watcher.Private.Count == 1 && alice.Private.Count == 1, "the invitation and its copy");
        Assert.Equal(new ChatMessage(alice.Id, watcher.Id, invite), watcher.Private[0]);
        Assert.True(Invitation.TryParse(watcher.Private[0].Sender, watcher.Private[0].Text, out var read));
        Assert.Equal(new Invitation(alice.Id, "Alice;Smith", 250, "ROOM42"), read);
        // The answer goes the other way, through alice's presence on two.
        await watcher.Do((ok, fail) => watcher.Client.SendPrivateMessage(alice.Id, "on my way", ok, fail));
        await main.Until(() => alice.Private.Count == 2, "the answer");
        Assert.Equal(new ChatMessage(watcher.Id, alice.Id, "on my way"), alice.Private[1]);

        // Alice goes: the watcher sees her offline, and a message to her has nobody to reach.
        await alice.Client.DisposeAsync();
        await main.Until(() => watcher.Statuses.LastOrDefault() == new StatusUpdate(alice.Id, ChatStatus.Offline, null), "alice offline");
        var gone = await watcher.Try((ok, fail) => watcher.Client.SendPrivateMessage(alice.Id, "still there?", ok, fail));
        Assert.Equal(ChatError.RecipientOffline, gone?.Code);
    }

    private static bool HoldsPresence(ClusterSilo silo, string playerId) =>
        silo.Host.Services.GetRequiredService<LocalChatGrains>().Snapshot().OfType<IPresenceGrain>().Any(p => p.GetPrimaryKeyString() == playerId);
}
