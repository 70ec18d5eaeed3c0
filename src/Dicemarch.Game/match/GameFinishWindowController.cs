using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.match;

/// <summary>
/// The window at the end of a match: the placed seats in order, then those still playing. No advert
/// covers it: the menu that Continue leads to may show one.
/// </summary>
public sealed class GameFinishWindowController : Component
{
    public const int Rows = 4;

    public SceneObject? Window;
    public SceneObject?[] AvatarsMain = new SceneObject?[Rows];
    public Image?[] AvatarsImage = new Image?[Rows];
    public Text?[] Names = new Text?[Rows];
    public SceneObject?[] Backgrounds = new SceneObject?[Rows];
    public SceneObject?[] placeIndicators = new SceneObject?[Rows];
    public SceneObject?[] PrizeMainObjects = new SceneObject?[2];
    public Text?[] prizeText = new Text?[2];

    /// <summary>The local player's id, whose row is highlighted.</summary>
    public string? LocalPlayerId;

    /// <summary>The rows as last shown: player ids in row order.</summary>
    public List<string> ShownIds { get; } = [];

    protected override void Awake()
    {
        foreach (var row in AvatarsMain) row?.SetActive(false);
    }

    public void showWindow(IReadOnlyList<PlayerObject> playersFinished, IReadOnlyList<PlayerObject> otherPlayers, int firstPlacePrize, int secondPlacePrize)
    {
        foreach (var row in AvatarsMain) row?.SetActive(false);
        ShownIds.Clear();
        if (secondPlacePrize == 0) PrizeMainObjects[1]?.SetActive(false);
        SetText(prizeText[0], firstPlacePrize);
        SetText(prizeText[1], secondPlacePrize);
        Open();

        CenterRows(Math.Min(Rows, playersFinished.Count + otherPlayers.Count));
        int r = 0;
        foreach (var seat in playersFinished)
        {
            if (r >= Rows) break;
            FillRow(r++, seat);
        }
        foreach (var seat in otherPlayers)
        {
            if (r >= Rows) break;
            if (r == 1) PrizeMainObjects[1]?.SetActive(false);
            FillRow(r, seat);
            // Players still playing are listed without a place: their order is not a placing.
            if (otherPlayers.Count >= 2) placeIndicators[r]?.SetActive(false);
            r++;
        }
        int local = ShownIds.IndexOf(LocalPlayerId ?? "");
        int? place = local >= 0 && local < playersFinished.Count ? local + 1 : null;
        int prize = place switch { 1 => firstPlacePrize, 2 => secondPlacePrize, _ => 0 };
        string subtitle = FinishCelebration.SubtitleFor(place, prize, playersFinished.Count > 0 ? playersFinished[0].name : null);
        GetComponent<FinishCelebration>()?.Show(place, secondPlacePrize > 0, prizeText, subtitle, roomForSubtitle: r <= 3);
    }

    // The rows are laid out for four seats; fewer sit in the middle of that space instead of the top.
    private readonly Vector2?[] rowHomes = new Vector2?[Rows];

    private void CenterRows(int shown)
    {
        for (int r = 0; r < Rows; r++) rowHomes[r] ??= AvatarsMain[r]?.Position;
        if (rowHomes[0] is not { } first || rowHomes[1] is not { } second) return;
        float offset = (Rows - shown) * (second.Y - first.Y) / 2;
        for (int r = 0; r < Rows; r++)
            if (AvatarsMain[r] is { } row && rowHomes[r] is { } home) row.Position = home + new Vector2(0, offset);
    }

    private void FillRow(int r, PlayerObject seat)
    {
        var row = AvatarsMain[r];
        row?.SetActive(true);
        if (AvatarsImage[r] is { } image && seat.avatar is not null) image.Picture = seat.avatar;
        if (Names[r] is { } name) name.Content = seat.name;
        Backgrounds[r]?.SetActive(seat.id == LocalPlayerId);
        ShownIds.Add(seat.id);
        if (row is null) return;
        // Rows slide in one after another.
        row.Alpha = 0;
        var home = row.Position;
        Device.Scheduler.Tween(this, -0.15f * r, 1f, 0.3f + 0.15f * r, t =>
        {
            float k = Easing.Apply(Ease.OutQuad, Math.Max(0, t));
            row.Alpha = k;
            row.Position = home + new Vector2((1 - k) * 40, 0);
        });
    }

    private void Open()
    {
        var window = Window ?? Owner;
        window.SetActive(true);
        window.Alpha = 0;
        Device.Scheduler.Tween(this, 0f, 1f, 0.2f, t =>
        {
            window.Alpha = t;
            window.Scale = new Vector2(0.9f + 0.1f * Easing.Apply(Ease.OutQuad, t));
        });
    }

    private static void SetText(Text? text, int value)
    {
        if (text is not null) text.Content = menu.CoinText.Amount(value);
    }
}
