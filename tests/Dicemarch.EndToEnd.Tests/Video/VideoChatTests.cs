using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.platform.video;

namespace Dicemarch.EndToEnd.Tests.Video;

/// <summary>Video in private matches on the real server: each device shows the other's moving picture.</summary>
public class VideoChatTests
{
    private static AgoraInterface? Video(OnlineDevice player) => player.Read(() => player.Game.agoraappInstance as AgoraInterface);

    private static VideoSurface? RemoteSurface(OnlineDevice player) => player.Read(() =>
        player.Device.Objects.ComponentsOf<VideoSurface>().FirstOrDefault(s => !s.IsDestroyed && s.Uid != RtcEngine.LocalUser && s.FramesShown > 0));

    private static string VideoState(OnlineDevice player) => player.Read(() =>
        $"{Video(player)?.mRtcEngine?.FramesSent} frames sent, users {string.Join(",", Video(player)?.AgoraPlayers ?? [])}, surfaces "
        + string.Join(",", player.Device.Objects.ComponentsOf<VideoSurface>().Select(s => $"{s.Uid}:{s.FramesShown}")));

    [Fact]
    public async Task TwoDevicesInAPrivateMatchEachShowTheOthersVideoFrames()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 41);
        var bob = world.AddDevice("bob", seed: 42);
        world.SignInGuests(ann, bob);

        PrivateMatch.Start(world, ann, bob);
        world.RunUntil(() => RemoteSurface(ann) is { FramesShown: >= 5 } && RemoteSurface(bob) is { FramesShown: >= 5 }, 20,
            () => $"each showing the other's video; ann: {VideoState(ann)}; bob: {VideoState(bob)}");

        uint annUid = ann.Read(() => Video(ann)!.mRtcEngine!.LocalUid), bobUid = bob.Read(() => Video(bob)!.mRtcEngine!.LocalUid);
        Assert.NotEqual(0u, annUid);
        Assert.NotEqual(annUid, bobUid);
        Assert.Equal(bobUid, RemoteSurface(ann)!.Uid);
        Assert.Equal(annUid, RemoteSurface(bob)!.Uid);
        // The first remote user takes the first slot, renamed after its id.
        Assert.Equal(bobUid.ToString(), ann.Read(() => RemoteSurface(ann)!.Owner.Name));
        Assert.Equal([annUid, bobUid], ann.Read(() => Video(ann)!.AgoraPlayers!.ToArray()));
        Assert.Equal(AgoraInterface.LogFilter, ann.Read(() => Video(ann)!.mRtcEngine!.LogFilter));

        // The picture moves: two frames some time apart differ.
        byte[] first = ann.Read(() => RemoteSurface(ann)!.Picture!.Pixels!.ToArray());
        world.RunUntil(() => ann.Read(() => RemoteSurface(ann)!.FramesShown) > 12, 20, "more frames");
        Assert.NotEqual(first, ann.Read(() => RemoteSurface(ann)!.Picture!.Pixels!.ToArray()));

        // Bob's video leaving the channel takes his tile away on Ann's screen; the match goes on.
        bob.Do(() => Video(bob)!.leaveChannel());
        world.RunUntil(() => ann.Read(() => ann.Device.Objects.FindIncludingInactive(bobUid.ToString())) is null, 20, "bob's tile gone on ann");
        Assert.Equal([annUid], ann.Read(() => Video(ann)!.AgoraPlayers!.ToArray()));

        // Leaving the match ends the video on that device, and the finish window ends it on the other.
        bob.Do(() => bob.Match!.LeaveGame(false));
        Assert.Null(Video(bob));
        world.RunUntil(ann.MatchOver, 20, "ann's match over");
        Assert.Null(Video(ann));
    }

    [Fact]
    public async Task RandomMatchesHaveNoVideo()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 43);
        world.SignInGuests(ann);
        ann.StartRandomMatch(MyGameType.TwoPlayer, 500);
        world.RunUntil(ann.Playing, 30, "playing against a bot");
        Assert.Null(Video(ann));
    }
}
