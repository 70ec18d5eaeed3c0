/*
 * Tests the video hub through the game's own VideoChannelClient, against a real-time server shared
 * by the class. MemberAsync connects a player, puts it in a room if asked and hooks up a recording
 * of its video events; JoinAsync then enters the channel, and the tests wait on the recorded lists
 * through TestMainThread. Room membership comes first, because the hub refuses a channel to anyone
 * outside its room. Tests that send several frames give the sender a fake clock, which drives the
 * client's pacing but not the server's limit.
 */
using Dicemarch.Game.platform.rooms;
using Dicemarch.Game.platform.video;
using Dicemarch.Protocol.Video;
using Dicemarch.Server.Tests.Realtime;
using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Video;

public sealed class VideoHubTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    private static readonly RoomCreateOptions PrivateRoom = new(4, true, true, new Dictionary<string, object>(), []);

    /// <summary>
    /// Pairs a player's room connection with its video client and keeps what the video events
    /// reported, in order of arrival, for the tests to wait on and assert.
    /// </summary>
    private sealed class Member(RoomPlayer room, VideoChannelClient video)
    {
        public RoomPlayer Room { get; } = room;
        public VideoChannelClient Video { get; } = video;
        public List<uint> Joined { get; } = [];
        public List<uint> Offline { get; } = [];
        public List<int> OfflineReasons { get; } = [];
        public List<VideoFrame> Frames { get; } = [];
        /// <summary>
        /// Zero until a join succeeds; a refused join leaves it as it was.
        /// </summary>
        public uint Uid { get; set; }
    }

    /// <summary>
    /// Returns a member that has not joined a video channel yet. With a null roomToJoin and no
    /// create, the player is connected but in no room, which is how the refusal case is set up. The
    /// time argument reaches only the video client.
    /// </summary>
    private async Task<Member> MemberAsync(TestMainThread main, string name, string? roomToJoin, bool create = false, TimeProvider? time = null)
    {
        var room = new RoomPlayer(server, main, name);
        await room.ConnectAsync();
        if (create) await room.CreateAsync(roomToJoin, PrivateRoom);
        else if (roomToJoin is not null) await room.JoinAsync(roomToJoin);
        // The video connection carries the room player's id and token, which ties it to that
        // player's room membership.
        var video = new VideoChannelClient(new VideoConnection(server.Url, room.Id, room.Token), main, time);
        var member = new Member(room, video);
        // Hooked up before any join, so no notice or frame that follows one is missed.
        video.UserJoined += member.Joined.Add;
        video.UserOffline += (uid, reason) =>
        {
            member.Offline.Add(uid);
            member.OfflineReasons.Add(reason);
        };
        video.FrameReceived += member.Frames.Add;
        return member;
    }

    /// <summary>
    /// Turns the callback join into a result: exactly one of the two callbacks is awaited, so a
    /// refusal comes back as Error with a null Reply instead of a timeout. A uid of 0 asks the
    /// server to assign one, while another value asks for that id.
    /// </summary>
    private static async Task<(VideoJoinReply? Reply, string? Error)> JoinAsync(TestMainThread main, Member member, string channel, uint uid = 0)
    {
        VideoJoinReply? reply = null;
        string? error = null;
        member.Video.Join(channel, uid, r => reply = r, e => error = e);
        await main.Until(() => reply is not null || error is not null, "a video join");
        if (reply is not null) member.Uid = reply.Uid;
        return (reply, error);
    }

    /// <summary>
    /// A picture with each RGBA byte set to shade. The sender id 12345 is deliberately not a
    /// member's, so a received frame with the right Uid shows that the sender was stamped on the
    /// way.
    /// </summary>
    private static VideoFrame Frame(byte shade)
    {
        var rgba = Enumerable.Repeat(shade, RtcEngine.FrameWidth * RtcEngine.FrameHeight * 4).ToArray();
        return new VideoFrame(12345, RtcEngine.FrameWidth, RtcEngine.FrameHeight, VideoCodec.Encode(rgba, RtcEngine.FrameWidth, RtcEngine.FrameHeight));
    }

    [Fact]
    public async Task Members_get_assigned_ids_join_and_offline_notices_and_each_others_frames_stamped_with_the_sender()
    {
        var main = new TestMainThread();
        // The server outlives each test, so a random code keeps the rooms apart.
        string code = "V" + Guid.NewGuid().ToString("N")[..7];
        var ann = await MemberAsync(main, "ann", code, create: true);
        var bob = await MemberAsync(main, "bob", code);

        var (annReply, _) = await JoinAsync(main, ann, code);
        var (bobReply, _) = await JoinAsync(main, bob, code);
        Assert.NotEqual(0u, annReply!.Uid);
        Assert.NotEqual(annReply.Uid, bobReply!.Uid);
        // The reply lists who was there before the joiner and leaves the joiner out; ann, who came
        // earlier, learns of bob by the UserJoined event instead.
        Assert.Equal([annReply.Uid], bobReply.Members);
        await main.Until(() => ann.Joined.Contains(bob.Uid), "ann told of bob");

        ann.Video.SendFrame(Frame(200));
        await main.Until(() => bob.Frames.Count == 1, "bob's frame");
        Assert.Equal(ann.Uid, bob.Frames[0].Uid);
        var pixels = new byte[RtcEngine.FrameWidth * RtcEngine.FrameHeight * 4];
        Assert.True(VideoCodec.TryDecode(bob.Frames[0], pixels, RtcEngine.FrameWidth, RtcEngine.FrameHeight));
        Assert.Equal(200, pixels[0]);
        Assert.Empty(ann.Frames);

        bob.Video.Leave();
        await main.Until(() => ann.Offline.Contains(bob.Uid), "ann told bob left");
        await ann.Video.DisposeAsync();
        await bob.Video.DisposeAsync();
        await ann.Room.DisposeAsync();
        await bob.Room.DisposeAsync();
    }

    [Fact]
    public async Task Only_members_of_the_room_may_join_its_channel_and_bad_frames_are_dropped()
    {
        var main = new TestMainThread();
        string code = "W" + Guid.NewGuid().ToString("N")[..7];
        var ann = await MemberAsync(main, "ann", code, create: true);
        var eve = await MemberAsync(main, "eve", null);

        // Eve is connected but in no room, so the refusal rests on membership, not on a missing
        // connection.
        var (refused, error) = await JoinAsync(main, eve, code);
        Assert.Null(refused);
        Assert.Contains("Join the room", error);
        // Here ann claims id 7 and gets it, so takenError is her own error and has to be null; the
        // refusal for a taken id is bob's, below.
        var (taken, takenError) = await JoinAsync(main, ann, code, uid: 7);
        Assert.Equal(7u, taken!.Uid);

        var clock = new FakeTimeProvider();
        var bob = await MemberAsync(main, "bob", code, time: clock);
        Assert.Contains("taken", (await JoinAsync(main, bob, code, uid: 7)).Error);
        // The refused join leaves bob's client usable: asking again with 0 gets him an assigned
        // id.
        await JoinAsync(main, bob, code);
        // One frame has an oversized width, one has data a single byte over the limit, and the
        // last is good. SendFrame returns true for all three, so the client itself does not filter
        // them.
        foreach (var frame in new[] { new VideoFrame(0, 4000, 120, [1, 2, 3]), new VideoFrame(0, 160, 120, new byte[VideoLimits.MaxFrameBytes + 1]), Frame(9) })
        {
            // The client paces frames by this clock, so without the step a second frame would be
            // held back and SendFrame would return false.
            clock.Advance(TimeSpan.FromSeconds(1));
            bob.Video.Service();
            Assert.True(bob.Video.SendFrame(frame));
        }
        await main.Until(() => ann.Frames.Count == 1, "the one good frame");
        Assert.Equal(bob.Uid, ann.Frames[0].Uid);
        Assert.Null(takenError);

        foreach (var m in new[] { ann, eve, bob })
        {
            await m.Video.DisposeAsync();
            await m.Room.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_sender_whose_game_clock_runs_fast_sends_frames_at_the_real_time_rate_and_excess_frames_are_dropped_not_the_connection()
    {
        var main = new TestMainThread();
        var clock = new FakeTimeProvider();
        string code = "X" + Guid.NewGuid().ToString("N")[..7];
        var ann = await MemberAsync(main, "ann", code, create: true, time: clock);
        var bob = await MemberAsync(main, "bob", code);
        await JoinAsync(main, ann, code);
        await JoinAsync(main, bob, code);

        // A device paced at many times real time asks for frames far faster than a camera gives them:
        // within one instant of real time only one leaves.
        int sent = Enumerable.Range(0, 200).Count(i => ann.Video.SendFrame(Frame((byte)i)));
        Assert.Equal(1, sent);
        // One frame interval is the smallest step that has to open the next slot.
        clock.Advance(TimeSpan.FromSeconds(1.0 / VideoLimits.MaxFramesPerSecond));
        ann.Video.Service();
        Assert.True(ann.Video.SendFrame(Frame(1)));
        await main.Until(() => bob.Frames.Count == 2, "the two paced frames");

        // A sender over the server's frame limit (here a burst of frames after a long pause on the
        // sender's clock, as a camera on a slow network delivers them) loses frames, not its connection.
        const int burst = 100;
        for (int i = 0; i < burst; i++)
        {
            // Each frame gets a full second on the sender's clock, so the client lets all 100 go,
            // while the server sees them arrive within a much shorter real time.
            clock.Advance(TimeSpan.FromSeconds(1));
            ann.Video.Service();
            Assert.True(ann.Video.SendFrame(Frame((byte)i)));
        }
        ann.Video.Leave();
        // The leave is sent after the burst on the same connection, so this notice also marks the
        // end of bob's frames.
        await main.Until(() => bob.Offline.Contains(ann.Uid), "bob told ann left");
        // Quit shows that ann left by herself; a connection cut by the server would not count as a
        // pass.
        Assert.Equal([VideoOfflineReason.Quit], bob.OfflineReasons);
        Assert.True(ann.Video.IsConnected);
        // Subtracts the two paced frames. How many of the burst get through depends on real time,
        // so the check is a range: at least 1 and at most 99, meaning some were relayed and some
        // dropped.
        Assert.InRange(bob.Frames.Count - 2, 1, burst - 1);

        foreach (var m in new[] { ann, bob })
        {
            await m.Video.DisposeAsync();
            await m.Room.DisposeAsync();
        }
    }

    [Fact]
    public async Task Leaving_the_room_or_losing_its_connection_ends_the_video_channel_membership()
    {
        var main = new TestMainThread();
        string code = "L" + Guid.NewGuid().ToString("N")[..7];
        var clock = new FakeTimeProvider();
        var ann = await MemberAsync(main, "ann", code, create: true, time: clock);
        var bob = await MemberAsync(main, "bob", code);
        var cid = await MemberAsync(main, "cid", code);
        foreach (var m in new[] { ann, bob, cid }) await JoinAsync(main, m, code);
        ann.Video.SendFrame(Frame(1));
        await main.Until(() => bob.Frames.Count == 1 && cid.Frames.Count == 1, "a frame while all three are in");

        // Bob leaves the room but keeps his video connection open, as a client that forgets the channel would.
        await bob.Room.LeaveAsync();
        // Waiting for both notices makes sure the server has removed bob before the next frame is
        // sent; otherwise he might still receive one.
        await main.Until(() => ann.Offline.Contains(bob.Uid) && cid.Offline.Contains(bob.Uid), "the others told bob is gone");
        // Shades 2 to 6 make five frames, which with the first give cid the six awaited below. All
        // must be relayed, so the loop has to stay within the server's frame limit.
        for (byte shade = 2; shade <= 6; shade++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            ann.Video.Service();
            ann.Video.SendFrame(Frame(shade));
        }
        await main.Until(() => cid.Frames.Count == 6, "cid's frames after bob left");
        // Cid having all six shows the relay went on, so bob's single frame, the one from before
        // he left, is due to his removal.
        Assert.Single(bob.Frames);
        Assert.Contains("Join the room", (await JoinAsync(main, bob, code)).Error);

        // Cid's room connection drops while her video one stays: the channel lets go of her too.
        await cid.Room.DisposeAsync();
        await main.Until(() => ann.Offline.Contains(cid.Uid), "ann told cid is gone");

        // Cid's room player is disposed a second time here, so its DisposeAsync has to accept a
        // repeated call.
        foreach (var m in new[] { ann, bob, cid })
        {
            await m.Video.DisposeAsync();
            await m.Room.DisposeAsync();
        }
    }
}
