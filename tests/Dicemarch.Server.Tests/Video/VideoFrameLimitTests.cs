/*
 * Checks the server's video frame limit over raw hub sockets, where no client pacing holds frames
 * back. Two room members join a channel, the camera sends one large batch and then leaves, and the
 * viewer counts frames until it is told of the leaving. The server is a class fixture whose clock
 * stands still.
 */
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Video;
using Dicemarch.Server.Tests.Realtime;

namespace Dicemarch.Server.Tests.Video;

public sealed class VideoFrameLimitTests(FrozenClockServer server) : IClassFixture<FrozenClockServer>
{
    private readonly TestMainThread main = new();

    [Fact]
    public async Task Frames_past_the_video_limit_are_dropped_and_the_sender_stays_connected()
    {
        string room = "video-" + Guid.NewGuid().ToString("N");
        await using var host = new RoomPlayer(server, main, "camera");
        await using var guest = new RoomPlayer(server, main, "viewer");
        await host.ConnectAsync();
        await guest.ConnectAsync();
        await host.CreateAsync(room, new RoomCreateOptions(2));
        await guest.JoinAsync(room);
        await using var camera = await RawHubSocket.ConnectAsync(server.Url, VideoHubPath.Path, host.Id, host.Token);
        await using var viewer = await RawHubSocket.ConnectAsync(server.Url, VideoHubPath.Path, guest.Id, guest.Token);
        // The hub admits only members of the room, so both players had to be in it before this
        // point.
        foreach (var member in (RawHubSocket[])[viewer, camera])
            using (var joined = await member.InvokeAsync(nameof(IVideoHub.JoinChannel), room, 0))
                Assert.True(joined.RootElement.GetProperty("result").GetProperty("succeeded").GetBoolean());

        // Twenty times the frame limit in one stroke of the stopped clock, as from a camera whose
        // clock runs fast: past the old burst of 120 messages, inside the general frame budget.
        const int sent = VideoLimits.MaxFramesPerSecond * 20;
        string frame = "{\"type\":1,\"target\":\"SendFrame\",\"arguments\":[{\"uid\":0,\"width\":4,\"height\":4,\"data\":\"AAAA\"}]}\u001e";
        await camera.SendTextAsync(string.Concat(Enumerable.Repeat(frame, sent)));
        // Invocations of one connection run in order: once this answers, every frame was handled.
        using (var left = await camera.InvokeAsync(nameof(IVideoHub.LeaveChannel)))
            Assert.False(left.RootElement.TryGetProperty("error", out _));

        int relayed = 0;
        // The offline notice comes after the relayed frames, so it ends the count; a null message
        // ends the loop too.
        while (await viewer.NextMessageAsync() is { } message)
        {
            using (message)
            {
                string? target = message.RootElement.TryGetProperty("target", out var t) ? t.GetString() : null;
                if (target == nameof(IVideoHubClient.OnFrame)) relayed++;
                if (target == nameof(IVideoHubClient.OnUserOffline)) break;
            }
        }
        // The stopped clock gives back no allowance, so the count is exact: of twenty seconds'
        // worth of frames, one passes and nineteen are dropped.
        Assert.Equal(VideoLimits.MaxFramesPerSecond, relayed);
    }
}
