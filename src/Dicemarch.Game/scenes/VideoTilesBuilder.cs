using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.match;
using Dicemarch.Game.menu;
using Dicemarch.Game.platform.video;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The video tiles of a match, beside the board: "Sphere3" and "Sphere4" on the left, "Sphere2" on
/// the right for the remote players in the order they arrive, and "Sphere1", a small one for the
/// local camera. Each sits in a tile its controller moves to the front on a tap of its "Cube".
/// </summary>
public static class VideoTilesBuilder
{
    private static readonly Vector2 TileSize = new(184, 138);
    private static readonly Vector2 PreviewSize = new(120, 90);

    public static void Build(SceneObject parent)
    {
        var preview = Tile<Player1VideoUI>(parent, 1, new Vector2(1095, 290), PreviewSize);
        var local = parent.AddComponent<LocalVideoPreview>();
        local.Tile = preview;
        preview.AddComponent<VideoSurface>();
        Tile<Player2VideoUI>(parent, 2, new Vector2(1115, 440), TileSize);
        Tile<Player3VideoUI>(parent, 3, new Vector2(165, 285), TileSize);
        Tile<Player4VideoUI>(parent, 4, new Vector2(165, 440), TileSize);
    }

    private static SceneObject Tile<T>(SceneObject parent, int n, Vector2 centre, Vector2 size) where T : PlayerVideoUI, new()
    {
        var holder = Node(parent, $"VideoTile{n}", centre, size);
        holder.AddComponent<T>();
        var sphere = Node(holder, $"Sphere{n}", size / 2, size);
        var frame = Node(sphere, "Frame", size / 2, size + new Vector2(8)).AddComponent<Image>();
        frame.Color = Color.FromHex("#1B1E45");
        frame.CornerRadius = 14;
        frame.CatchesPointer = false;
        var feed = Node(sphere, "Feed", size / 2, size).AddComponent<Image>();
        feed.Color = Color.White;
        feed.CatchesPointer = false;
        // A live mark, so a still picture is not taken for a frozen one.
        var live = Node(sphere, "Live", new Vector2(22, 14), new Vector2(34, 16)).AddComponent<Image>();
        live.Color = Color.FromHex("#E53935");
        live.CornerRadius = 8;
        live.CatchesPointer = false;
        Label(live.Owner, "Text", "LIVE", new Vector2(17, 8), new Vector2(30, 14), 11, bold: true);
        var cube = Node(sphere, $"Cube{n}", size / 2, size).AddComponent<Image>();
        cube.Color = Color.Clear;
        sphere.SetActive(false);
        return sphere;
    }
}
