using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.match;
using Dicemarch.Game.menu;
using Dicemarch.Game.platform.video;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The video tiles of a match, in the free room beside the board: "Sphere3" and "Sphere4" stacked on
/// the right between the corner panels, for the first two remote players to arrive, "Sphere2" on the
/// left above the prizes for a third, and "Sphere1", the local camera, as a small inset in the corner
/// of the first tile, as a call shows it. Each picture sits in a card its controller moves to the
/// front on a tap of its "Cube".
/// </summary>
public static class VideoTilesBuilder
{
    // The frames' own 4:3 size, so the picture is drawn pixel for pixel and never stretched.
    private static readonly Vector2 FeedSize = new(RtcEngine.FrameWidth, RtcEngine.FrameHeight);
    private static readonly Vector2 SmallFeedSize = new(112, 84);
    private static readonly Vector2 PreviewSize = new(64, 48);
    private const float Rim = 6;

    public static void Build(SceneObject parent)
    {
        var firstAt = new Vector2(1062, 292);
        Tile<Player3VideoUI>(parent, 3, firstAt, FeedSize);
        Tile<Player4VideoUI>(parent, 4, new Vector2(1062, 436), FeedSize);
        Tile<Player2VideoUI>(parent, 2, new Vector2(165, 258), SmallFeedSize);
        // The inset stays visible while the first tile waits for its player, so it hangs off the
        // tiles' layer at the first tile's top right corner rather than inside the card.
        var preview = Tile<Player1VideoUI>(parent, 1, firstAt + new Vector2(FeedSize.X / 2 - PreviewSize.X / 2 - 2, -FeedSize.Y / 2 + PreviewSize.Y / 2 + 2), PreviewSize, live: false);
        var local = parent.AddComponent<LocalVideoPreview>();
        local.Tile = preview;
        preview.AddComponent<VideoSurface>();
    }

    private static SceneObject Tile<T>(SceneObject parent, int n, Vector2 centre, Vector2 feedSize, bool live = true) where T : PlayerVideoUI, new()
    {
        float rim = live ? Rim : 3;
        var size = feedSize + new Vector2(2 * rim);
        var holder = Node(parent, $"VideoTile{n}", centre, size);
        holder.AddComponent<T>();
        var sphere = Node(holder, $"Sphere{n}", size / 2, size);
        Panel(sphere, "Frame", size / 2, size, live ? 16 : 8, live ? null : Color.White);
        var feed = Node(sphere, "Feed", size / 2, feedSize).AddComponent<Image>();
        feed.Color = Color.White;
        feed.CatchesPointer = false;
        if (live)
        {
            // A live mark, so a still picture is not taken for a frozen one.
            var mark = Node(sphere, "Live", new Vector2(rim + 24, rim + 13), new Vector2(38, 18)).AddComponent<Image>();
            mark.Color = Color.FromHex("#E53935");
            mark.CornerRadius = 9;
            mark.CatchesPointer = false;
            Label(mark.Owner, "Text", "LIVE", new Vector2(19, 9), new Vector2(34, 16), 14, bold: true);
        }
        var cube = Node(sphere, $"Cube{n}", size / 2, size).AddComponent<Image>();
        cube.Color = Color.Clear;
        sphere.SetActive(false);
        return sphere;
    }
}
