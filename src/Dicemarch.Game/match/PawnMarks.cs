using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.match;

/// <summary>
/// The "Pawn marks" setting: each seat colour gets its own symbol (red a circle, blue a triangle,
/// yellow a square, green a diamond) on its pawns, in its base and along its home column, so the
/// seats can be told apart without telling their colours apart. The board turns per match, so the
/// marks follow the colours each screen corner was given at set-up.
/// </summary>
public sealed class PawnMarks : Component
{
    private readonly Color?[] applied = new Color?[GameGUIController.Positions];
    private readonly List<Image>[] marks = [[], [], [], []];

    public GameGUIController? Gui;
    /// <summary>The layer of the board's own marks (bases and home columns), in board space.</summary>
    public SceneObject? BoardLayer;

    /// <summary>The symbol of a seat colour (0 circle, 1 triangle, 2 square, 3 diamond), or -1 for a colour no seat has.</summary>
    public static int KindOf(Color colour)
    {
        Color[] seats = [ArtPalette.Red, ArtPalette.Blue, ArtPalette.Yellow, ArtPalette.Green];
        for (int i = 0; i < seats.Length; i++)
            if (Close(seats[i], colour)) return i;
        return -1;
    }

    /// <summary>The marks shown for screen corner <paramref name="position"/>.</summary>
    public IReadOnlyList<Image> MarksOf(int position) => marks[position];

    protected override void Start()
    {
        bool on = GameSettings.PawnMarksOn(Device.Settings);
        Owner.SetActive(on);
        if (on) Build();
    }

    protected override void Update()
    {
        if (Gui is null) return;
        for (int u = 0; u < GameGUIController.Positions; u++)
        {
            var colour = Gui.PositionColours[u];
            if (applied[u] == colour) continue;
            applied[u] = colour;
            int kind = KindOf(colour);
            foreach (var mark in marks[u])
            {
                mark.Owner.SetActive(kind >= 0);
                if (kind >= 0) mark.Picture = ArtLibrary.Current.Picture(ArtNames.PawnMark(kind));
            }
        }
    }

    private void Build()
    {
        if (Gui is null || BoardLayer is null) return;
        float cell = GameSceneBuilder.Cell;
        for (int u = 0; u < GameGUIController.Positions; u++)
        {
            // On each pawn's top, white, turning with the pawn's picture as it moves.
            foreach (var pawn in Gui.PlayersPawns[u] ?? [])
                if (pawn?.FindChild("Top") is { } top)
                    marks[u].Add(SceneKit.Picture(top, "Mark", null, top.Size / 2 - new Vector2(0, top.Size.Y * 0.04f), top.Size * 0.5f, Color.White.WithAlpha(0.92f)));
            // In the base, between its four spots, in the colour's dark shade on the white field.
            var spots = BoardGeometry.BaseSpots(u);
            var middle = Vector2.Zero;
            foreach (var spot in spots) middle += GameSceneBuilder.CellCentre(spot.Col, spot.Row);
            middle /= spots.Count;
            marks[u].Add(SceneKit.Picture(BoardLayer, $"BaseMark{u}", null, middle, new Vector2(cell * 0.9f), ArtPalette.Ink.WithAlpha(0.75f)));
            // Along the home column, faint white on the colour.
            var column = BoardGeometry.HomeColumn(u);
            for (int k = 0; k < column.Count; k++)
                marks[u].Add(SceneKit.Picture(BoardLayer, $"HomeMark{u}_{k}", null, GameSceneBuilder.CellCentre(column[k].Col, column[k].Row), new Vector2(cell * 0.55f), Color.White.WithAlpha(0.8f)));
        }
    }

    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;
}
