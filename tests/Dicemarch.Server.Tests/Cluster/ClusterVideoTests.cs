using Dicemarch.Protocol.Video;

namespace Dicemarch.Server.Tests.Cluster;

public sealed class ClusterVideoTests(ChatClusterFixture cluster) : IClassFixture<ChatClusterFixture>
{
    private static VideoFrame Frame(uint uid) => new(uid, 2, 2, [1, 2, 3, 4]);

    [Fact]
    public async Task Members_on_two_silos_see_each_other_join_and_leave_and_get_frames_stamped_with_the_senders_id()
    {
        var alice = cluster.VideoOn(0, "video-alice");
        var bob = cluster.VideoOn(1, "video-bob");

        var first = await alice.JoinAsync("ROOM-A", 7);
        Assert.Equal((true, 7u, 0), (first.Succeeded, first.Uid, first.Members.Length));
        // The id is the channel's across silos: taken is taken.
        Assert.Equal(VideoError.UidTaken, (await bob.JoinAsync("ROOM-A", 7)).Error);
        var second = await bob.JoinAsync("ROOM-A");
        Assert.True(second.Succeeded);
        Assert.NotEqual(0u, second.Uid);
        Assert.Equal([7u], second.Members);
        Assert.Equal(("joined", second.Uid), await alice.Client.NextAsync());

        // A forged id in the frame is replaced by the sender's own.
        await bob.Channels.SendFrameAsync(bob.ConnectionId, Frame(7));
        var frame = Assert.IsType<VideoFrame>(await alice.Client.NextAsync());
        Assert.Equal(second.Uid, frame.Uid);
        Assert.Equal([1, 2, 3, 4], frame.Data);

        await bob.Channels.LeaveAsync(bob.ConnectionId, VideoOfflineReason.Dropped);
        Assert.Equal(new VideoUserOffline(second.Uid, VideoOfflineReason.Dropped), await alice.Client.NextAsync());
    }

    [Fact]
    public async Task A_player_who_left_the_room_leaves_its_channel_wherever_its_connection_is()
    {
        var alice = cluster.VideoOn(0, "left-alice");
        var bob = cluster.VideoOn(1, "left-bob");
        await alice.JoinAsync("ROOM-B", 1);
        await bob.JoinAsync("ROOM-B", 2);
        Assert.Equal(("joined", 2u), await alice.Client.NextAsync());

        await alice.Channels.PlayerLeftRoomAsync(bob.PlayerId, "ROOM-B");
        Assert.Equal(new VideoUserOffline(2, VideoOfflineReason.Quit), await alice.Client.NextAsync());
        // Its frames reach nobody now: the next thing alice sees is the next member's arrival.
        await bob.Channels.SendFrameAsync(bob.ConnectionId, Frame(2));
        var carol = cluster.VideoOn(1, "left-carol");
        var joined = await carol.JoinAsync("ROOM-B", 3);
        Assert.Equal([1u], joined.Members);
        Assert.Equal(("joined", 3u), await alice.Client.NextAsync());
    }

    [Fact]
    public async Task Frames_reach_a_member_who_joined_after_the_sender_had_already_sent()
    {
        var alice = cluster.VideoOn(0, "late-alice");
        var bob = cluster.VideoOn(1, "late-bob");
        await alice.JoinAsync("ROOM-C", 1);
        await bob.JoinAsync("ROOM-C", 2);
        Assert.Equal(("joined", 2u), await alice.Client.NextAsync());
        await bob.Channels.SendFrameAsync(bob.ConnectionId, Frame(2));
        Assert.Equal(2u, Assert.IsType<VideoFrame>(await alice.Client.NextAsync()).Uid);

        var carol = cluster.VideoOn(0, "late-carol");
        await carol.JoinAsync("ROOM-C", 3);
        Assert.Equal(("joined", 3u), await alice.Client.NextAsync());
        await bob.Channels.SendFrameAsync(bob.ConnectionId, Frame(2));
        Assert.Equal(2u, Assert.IsType<VideoFrame>(await carol.Client.NextAsync()).Uid);
        Assert.Equal(2u, Assert.IsType<VideoFrame>(await alice.Client.NextAsync()).Uid);
    }
}
