using System.Numerics;
using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Engine.Raylib;
using Dicemarch.Engine.Raylib.Tests;
using Dicemarch.Game.platform.video;

namespace Dicemarch.EndToEnd.Tests.Video;

/// <summary>A private match drawn in a real window on one device: the other player's tile shows their moving picture.</summary>
public class VideoTilesWindowTests
{
    // Screenshots stay here after the run, to be looked at.
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "videoshot");

    private static VideoSurface? RemoteSurface(OnlineDevice player) => player.Read(() =>
        player.Device.Objects.ComponentsOf<VideoSurface>().FirstOrDefault(s => !s.IsDestroyed && s.Uid != RtcEngine.LocalUser && s.FramesShown > 0));

    [WindowFact]
    public async Task TheRemoteTileInTheWindowShowsTheOtherPlayersMovingPicture()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 41);
        var bob = world.AddDevice("bob", seed: 42);
        using var window = new RaylibHost(ann.Device, new RaylibHostOptions { Width = 1280, Height = 720, FixedStep = true, Audio = false });
        ann.FrameRunner = window.Step;
        world.SignInGuests(ann, bob);

        PrivateMatch.Start(world, ann, bob);
        world.RunUntil(() => RemoteSurface(ann) is { FramesShown: >= 5 } && RemoteSurface(bob) is { FramesShown: >= 5 }, 20, "each showing the other's video");
        // Let the tiles' opening motion settle before the picture is read.
        int shown = ann.Read(() => RemoteSurface(ann)!.FramesShown);
        world.RunUntil(() => ann.Read(() => RemoteSurface(ann)!.FramesShown) >= shown + 10, 20, "the tile settled");

        var (x0, y0, x1, y1) = ann.Read(() => FeedRect(RemoteSurface(ann)!));
        byte[] frame = ann.Read(() => RemoteSurface(ann)!.Picture!.Pixels!.ToArray());
        var first = Capture(ann, "private-match-video-1.png");
        shown = ann.Read(() => RemoteSurface(ann)!.FramesShown);
        world.RunUntil(() => ann.Read(() => RemoteSurface(ann)!.FramesShown) >= shown + 12, 20, "more frames");
        var second = Capture(ann, "private-match-video-2.png");

        // Inside its frame the tile is Bob's picture: its average colour is the picture's.
        var drawn = Mean(first, x0, y0, x1, y1);
        var sent = MeanOf(frame);
        Assert.True(Vector3.Distance(drawn, sent) < 24, $"tile averages {drawn}, the picture {sent}");
        // And it moves: a good share of the tile changed between the two screenshots.
        int changed = Changed(first, second, x0, y0, x1, y1);
        Assert.True(changed > (x1 - x0) * (y1 - y0) / 20, $"only {changed} pixels of the tile changed");
        // Nothing else of the match is stirred by the video: the board's centre stays put.
        Assert.Equal(0, Changed(first, second, 600, 320, 680, 400));
    }

    private static Screenshot Capture(OnlineDevice player, string name)
    {
        Directory.CreateDirectory(ShotFolder);
        string path = Path.Combine(ShotFolder, name);
        player.Do(() => player.Device.Platform.CaptureScreenshot(path));
        return Screenshot.Load(path);
    }

    // The feed's rectangle on the canvas below the live mark and the local inset in its top corners.
    private static (int, int, int, int) FeedRect(VideoSurface surface)
    {
        var feed = surface.Owner.FindChild("Feed")!;
        var (min, max) = feed.LocalRect;
        var a = Vector2.Transform(min, feed.WorldMatrix);
        var b = Vector2.Transform(max, feed.WorldMatrix);
        return ((int)a.X + 4, (int)a.Y + 56, (int)b.X - 4, (int)b.Y - 4);
    }

    private static Vector3 Mean(Screenshot shot, int x0, int y0, int x1, int y1)
    {
        var sum = Vector3.Zero;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var (r, g, b) = shot.At(x, y);
            sum += new Vector3(r, g, b);
        }
        return sum / ((x1 - x0) * (y1 - y0));
    }

    private static Vector3 MeanOf(byte[] rgba)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < rgba.Length; i += 4) sum += new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]);
        return sum / (rgba.Length / 4);
    }

    private static int Changed(Screenshot a, Screenshot b, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var (r1, g1, b1) = a.At(x, y);
            var (r2, g2, b2) = b.At(x, y);
            if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24) count++;
        }
        return count;
    }
}
