using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Video;
using Dicemarch.Server.Cluster.Chat;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>Each test stops a silo, so each has a cluster of its own.</summary>
public sealed class SiloLeavingChatTests : IAsyncLifetime
{
    private readonly ChatClusterFixture cluster = new();

    public Task InitializeAsync() => cluster.InitializeAsync();

    public Task DisposeAsync() => cluster.DisposeAsync();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Players_whose_silo_left_are_shown_offline_and_the_survivors_presence_is_rebuilt(bool killed)
    {
        // Grains activate where they are first called: half of the leaving players' presence lives
        // on their own silo, half (watched before they connected) on the silo that stays; and one
        // staying player's (watched first from the leaving silo) is lost with the silo.
        var early = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => cluster.ConnectAsync(1, $"gone-{i}")));
        await early[0].AddFriendsAsync("kept-3");
        var staying = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => cluster.ConnectAsync(0, $"kept-{i}")));
        string[] everyone = [.. Enumerable.Range(0, 8).Select(i => $"gone-{i}"), .. staying.Select(p => p.PlayerId)];
        foreach (var watcher in staying) await watcher.AddFriendsAsync(everyone);
        var late = await Task.WhenAll(Enumerable.Range(4, 4).Select(i => cluster.ConnectAsync(1, $"gone-{i}")));
        ChatTester[] leaving = [.. early, .. late];
        foreach (var player in leaving.Concat(staying)) await player.SetStatusAsync(ChatStatus.Online, "here");
        foreach (var watcher in staying) await watcher.Client.AllStatusAsync(everyone, ChatStatus.Online);

        // Stopped, it says goodbye to the membership; killed, the others find out by probing it.
        if (killed) await cluster.Cluster.KillSiloAsync(cluster.Silos[1]);
        else await cluster.Cluster.StopSiloAsync(cluster.Silos[1]);

        foreach (var watcher in staying)
        {
            var offline = new HashSet<string>();
            bool keptBack = false;
            while (offline.Count < leaving.Length || !keptBack)
                switch (await watcher.Client.NextAsync())
                {
                    case StatusUpdate { Status: ChatStatus.Offline } update when update.UserId.StartsWith("gone-", StringComparison.Ordinal):
                        offline.Add(update.UserId);
                        break;
                    // Its grain came back: from its own connection's status, or to a watcher that asked first, from nothing and then that.
                    case StatusUpdate { UserId: "kept-3", Status: ChatStatus.Online }:
                        keptBack = true;
                        break;
                    case StatusUpdate { UserId: "kept-3", Status: ChatStatus.Offline }:
                        break;
                    case var other:
                        Assert.Fail($"unexpected {other}");
                        break;
                }
        }
        // Those on the silo that stayed are reachable and watched still, whichever silo held their grains.
        await staying[0].SetStatusAsync(ChatStatus.InMatch);
        foreach (var watcher in staying) await watcher.Client.StatusAsync(staying[0].PlayerId, ChatStatus.InMatch);
        foreach (var other in staying[1..]) Assert.True((await staying[0].SendAsync(other.PlayerId, "still here")).Succeeded);
        Assert.Equal(ChatError.RecipientOffline, (await staying[0].SendAsync(leaving[0].PlayerId, "gone?")).Error);
    }

    [Fact]
    public async Task Video_members_on_a_silo_that_left_drop_out_and_the_channels_it_held_come_back()
    {
        // One channel's grain on each silo: grains activate where they are first called.
        var keptHere = cluster.VideoOn(0, "video-kept-a");
        var goneHere = cluster.VideoOn(1, "video-gone-a");
        var keptThere = cluster.VideoOn(0, "video-kept-b");
        var goneThere = cluster.VideoOn(1, "video-gone-b");
        await keptHere.JoinAsync("VIDEO-A", 1);
        await goneHere.JoinAsync("VIDEO-A", 2);
        await goneThere.JoinAsync("VIDEO-B", 3);
        await keptThere.JoinAsync("VIDEO-B", 4);
        Assert.Equal(("joined", 2u), await keptHere.Client.NextAsync());

        await cluster.Cluster.StopSiloAsync(cluster.Silos[1]);

        Assert.Equal(new VideoUserOffline(2, VideoOfflineReason.Dropped), await keptHere.Client.NextAsync());
        Assert.Equal(new VideoUserOffline(3, VideoOfflineReason.Dropped), await keptThere.Client.NextAsync());
        // Whichever silo held each channel, the member that stayed is in it still, with its id.
        foreach (var (channel, kept, uid) in new[] { ("VIDEO-A", keptHere, 1u), ("VIDEO-B", keptThere, 4u) })
        {
            var newcomer = cluster.VideoOn(0, $"video-new-{channel}");
            var joined = await newcomer.JoinAsync(channel);
            Assert.Equal([uid], joined.Members);
            Assert.Equal(("joined", joined.Uid), await kept.Client.NextAsync());
        }
    }

    [Fact]
    public async Task A_chat_channel_whose_silo_left_comes_back_with_the_subscribers_that_stayed()
    {
        // The leaving player subscribes first, so the channel's grain lives on its silo.
        var gone = await cluster.ConnectAsync(1, "channel-gone");
        var kept = await cluster.ConnectAsync(0, "channel-kept");
        var other = await cluster.ConnectAsync(0, "channel-other");
        await gone.Directory.SubscribeAsync(gone.ConnectionId, "hall");
        await kept.Directory.SubscribeAsync(kept.ConnectionId, "hall");
        await other.Directory.SubscribeAsync(other.ConnectionId, "hall");
        await gone.SetStatusAsync(ChatStatus.Online);
        await kept.AddFriendsAsync(gone.PlayerId);
        await kept.Client.StatusAsync(gone.PlayerId, ChatStatus.Online);

        await cluster.Cluster.StopSiloAsync(cluster.Silos[1]);
        // Seen offline: this silo knows the other is gone. Registering again is idempotent, so the
        // test does it once more itself and knows when it is done.
        await kept.Client.StatusAsync(gone.PlayerId, ChatStatus.Offline);
        await ((ClusterChatDirectory)cluster.DirectoryOn(0)).RebuildAsync(CancellationToken.None);

        Assert.True((await kept.Directory.PublishAsync(kept.ConnectionId, "hall", "anyone?")).Succeeded);
        var expected = ("channel", new ChatMessage(kept.PlayerId, "hall", "anyone?"));
        Assert.Equal(expected, await other.Client.NextAsync());
        Assert.Equal(expected, await kept.Client.NextAsync());
    }
}
