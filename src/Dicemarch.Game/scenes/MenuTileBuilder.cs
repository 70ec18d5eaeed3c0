/*
 * Draws the four game-type tiles in a centred row on the menu canvas. BuildTiles works out the
 * positions and calls Tile for the shared frame, texts and click action; a separate art method
 * then adds the pictures on top of the finished tile. The tiles keep no state here: a press goes
 * straight to the InitMenuScript, with an index for the three online choices or to playOffline for
 * the last.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>The menu's four large game-type tiles, each in a seat colour with a picture of what it plays.</summary>
public static class MenuTileBuilder
{
    /// <summary>
    /// Tile derives its layout from this size, but the art methods use fixed coordinates around x =
    /// 134, half of 268. A new width means moving their pictures as well.
    /// </summary>
    public static readonly Vector2 TileSize = new(268, 360);
    private const float TileY = 372;

    public static void BuildTiles(SceneObject canvas, InitMenuScript menu)
    {
        // The step is 268 + 24 = 292, and the first centre is 640 - 438 = 202. The others follow
        // at 494, 786 and 1078, so the row is centred on x = 640.
        float step = TileSize.X + 24;
        float first = 640 - 1.5f * step;
        var two = Tile(canvas, "TwoPlayerTile", first, Color.FromHex("#D8434B"), "2 Players", "One opponent online", "1 vs 1", () => menu.ShowGameConfiguration(0));
        TwoPlayerArt(two);
        var four = Tile(canvas, "FourPlayerTile", first + step, Color.FromHex("#3A6FE0"), "4 Players", "Race three rivals", "Free for all", () => menu.ShowGameConfiguration(1));
        FourPlayerArt(four);
        // This is the only tile the menu script keeps a reference to.
        menu.fourPlayerButton = four;
        var room = Tile(canvas, "PrivateRoomTile", first + 2 * step, Color.FromHex("#D9931A"), "Private Room", "Play friends by code", "8-digit code", () => menu.ShowGameConfiguration(2));
        PrivateRoomArt(room);
        var offline = Tile(canvas, "PlayOfflineTile", first + 3 * step, Color.FromHex("#279A55"), "Play Offline", "Bots on this computer", "No internet", menu.playOffline);
        OfflineArt(offline);
    }

    /// <summary>
    /// Children are added from back to front: face, plate, texts, tag. The caller adds its art
    /// afterwards, so the art lies over the plate.
    /// </summary>
    private static SceneObject Tile(SceneObject parent, string name, float x, Color colour, string title, string subtitle, string tag, Action onClick)
    {
        var tile = Node(parent, name, new Vector2(x, TileY), TileSize);
        // The transparent image gives the whole tile an area for the pointer. The face, plate and
        // tag do not catch it, so they cannot take presses away from the button on the tile.
        tile.AddComponent<Image>().Color = Color.Clear;
        // The node is larger than the tile by the shadow margin on each side, because the panel
        // picture is made for the tile's own size and has its shadow around that.
        var face = Node(tile, "Face", TileSize / 2, TileSize + new Vector2(2 * UiArt.ShadowMargin)).AddComponent<Image>();
        face.Picture = UiArt.Panel((int)TileSize.X, (int)TileSize.Y, 28, colour);
        face.CatchesPointer = false;
        var plate = Node(tile, "Plate", new Vector2(TileSize.X / 2, 128), new Vector2(200, 200)).AddComponent<Image>();
        plate.Color = Color.White.WithAlpha(0.14f);
        // A radius of half the 200 unit side turns the plate into a circle; its centre at (134,
        // 128) is what the art is arranged around.
        plate.CornerRadius = 100;
        plate.CatchesPointer = false;
        Label(tile, "Title", title, new Vector2(TileSize.X / 2, 262), new Vector2(TileSize.X - 24, 40), 32, bold: true).Shadow = true;
        Label(tile, "Subtitle", subtitle, new Vector2(TileSize.X / 2, 296), new Vector2(TileSize.X - 24, 24), 17, Color.White.WithAlpha(0.85f));
        var chip = Node(tile, "Tag", new Vector2(TileSize.X / 2, 332), new Vector2(150, 30));
        var chipBack = chip.AddComponent<Image>();
        chipBack.Color = Color.Black.WithAlpha(0.25f);
        chipBack.CornerRadius = 15;
        chipBack.CatchesPointer = false;
        Label(chip, "Text", tag, new Vector2(75, 15), new Vector2(140, 22), 15, Color.White, bold: true);
        tile.AddComponent<Button>().SetListener(onClick);
        return tile;
    }

    private static void TwoPlayerArt(SceneObject tile)
    {
        var art = ArtLibrary.Current;
        Picture(tile, "AvatarLeft", art.Avatars[0], new Vector2(84, 128), new Vector2(96, 96));
        Picture(tile, "AvatarRight", art.Avatars[4], new Vector2(184, 128), new Vector2(96, 96));
        // The avatars end at x = 132 and begin again at x = 136; the badge is added last so that
        // it covers this gap and the inner edges of both.
        var vs = Node(tile, "Versus", new Vector2(134, 128), new Vector2(52, 52));
        var badge = vs.AddComponent<Image>();
        badge.Color = ArtPalette.Gold;
        badge.CornerRadius = 26;
        badge.CatchesPointer = false;
        Label(vs, "Text", "VS", new Vector2(26, 26), new Vector2(44, 30), 22, ArtPalette.Ink, bold: true);
    }

    private static void FourPlayerArt(SceneObject tile)
    {
        var art = ArtLibrary.Current;
        // These are indexes into the avatar list, which therefore needs at least ten entries.
        int[] faces = [1, 3, 5, 9];
        // The remainder gives the column and the whole division the row: i = 1 lands at (172, 90)
        // and i = 2 at (96, 166). The four centres lie evenly around the plate's centre.
        for (int i = 0; i < 4; i++)
            Picture(tile, $"Avatar{i}", art.Avatars[faces[i]], new Vector2(96 + (i % 2) * 76, 90 + (i / 2) * 76), new Vector2(78, 78));
    }

    private static void PrivateRoomArt(SceneObject tile)
    {
        var art = ArtLibrary.Current;
        Picture(tile, "Lock", art.Picture(ArtNames.IconButton(Icon.Lock)), new Vector2(134, 112), new Vector2(136, 136));
        var code = Node(tile, "Code", new Vector2(134, 196), new Vector2(150, 34));
        var back = code.AddComponent<Image>();
        back.Color = Color.White.WithAlpha(0.92f);
        back.CornerRadius = 10;
        back.CatchesPointer = false;
        // A fixed sample that only shows what a code looks like; it is not connected to a room.
        Label(code, "Digits", "4 7 1 9 0 3 2 8", new Vector2(75, 17), new Vector2(140, 26), 18, ArtPalette.Ink, bold: true);
    }

    private static void OfflineArt(SceneObject tile)
    {
        var art = ArtLibrary.Current;
        var left = Picture(tile, "DieLeft", art.DiceFaces[5], new Vector2(100, 136), new Vector2(92, 92));
        left.Owner.Rotation = -12;
        // The right die is added second and so lies over the left one where they overlap, and it
        // is tilted the other way.
        var right = Picture(tile, "DieRight", art.DiceFaces[2], new Vector2(172, 112), new Vector2(84, 84));
        right.Owner.Rotation = 14;
    }
}
