using Dicemarch.Protocol.Chat;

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
        // on their own silo, half (watched before they connected) on the silo that stays.
        var early = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => cluster.ConnectAsync(1, $"gone-{i}")));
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
            while (offline.Count < leaving.Length)
                if (await watcher.Client.NextAsync() is StatusUpdate { Status: ChatStatus.Offline } update)
                {
                    Assert.StartsWith("gone-", update.UserId);
                    offline.Add(update.UserId);
                }
        }
        // Those on the silo that stayed are reachable and watched still, whichever silo held their grains.
        await staying[0].SetStatusAsync(ChatStatus.InMatch);
        foreach (var watcher in staying) await watcher.Client.StatusAsync(staying[0].PlayerId, ChatStatus.InMatch);
        foreach (var other in staying[1..]) Assert.True((await staying[0].SendAsync(other.PlayerId, "still here")).Succeeded);
        Assert.Equal(ChatError.RecipientOffline, (await staying[0].SendAsync(leaving[0].PlayerId, "gone?")).Error);
    }
}
