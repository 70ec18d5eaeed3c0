using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Protocol.Rooms;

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

    /// <summary>Offered once a refereed match has ended: its seed is revealed and its log complete.</summary>
    public SceneObject? DiceCheckButton;
    public SceneObject? SaveReplayButton;
    /// <summary>Where the replay was saved, or why it was not.</summary>
    public Text? ReplayNote;
    public MatchRecorder? Recorder { get; private set; }
    public DiceCheckWindow? DiceWindow;
    /// <summary>The seats in turn order with their names and colours, for the dice check.</summary>
    public Func<IReadOnlyList<DiceCheckSeat>>? Seats;

    private MatchEnd? end;
    private bool secondPays;
    private bool balanceRead;
    private int? localPlace;

    /// <summary>The path of the replay saved from this window; null until one is.</summary>
    public string? SavedReplay { get; private set; }

    /// <summary>What the room paid the local player, once the match ended; null offline or before the end.</summary>
    public SeatPayout? LocalPayout => end?.Payouts.FirstOrDefault(p => p.PlayerId == LocalPlayerId);

    protected override void Awake()
    {
        foreach (var row in AvatarsMain) row?.SetActive(false);
    }

    /// <summary>Follows the scene's match log: the window learns from it when the match has ended.</summary>
    public void Attach(MatchRecorder recorder)
    {
        if (Recorder is not null) Recorder.Ended -= OnMatchEnded;
        Recorder = recorder;
        recorder.Ended += OnMatchEnded;
    }

    protected override void OnDestroy()
    {
        if (Recorder is not null) Recorder.Ended -= OnMatchEnded;
    }

    /// <summary>The match ended on the room's side: offer the check and the replay, and say what the room paid.</summary>
    public void OnMatchEnded(MatchEnd matchEnd)
    {
        end = matchEnd;
        if ((Window ?? Owner).ActiveSelf) ShowMatchEnd();
        ReadBalanceBack();
    }

    // Online, the coins are the server's: read the balance it wrote. The end notice may come before
    // the window knows whose it is (the board still plays the last events), so either may ask, once.
    private void ReadBalanceBack()
    {
        if (balanceRead || LocalPayout is null || platform.ActiveRoom.Instance.Client is platform.OfflineRoom or ReplayRoom) return;
        balanceRead = true;
        online.PlayFabManager.Current?.ReloadProfile();
    }

    public void OpenDiceCheck()
    {
        if (Recorder?.Log.CheckDice() is not { } result || DiceWindow is null) return;
        DiceWindow.Show(result, Seats?.Invoke() ?? []);
    }

    public void SaveReplay()
    {
        if (Recorder is null || ReplayNote is null) return;
        var names = Seats?.Invoke().Select(s => s.Name).ToList() ?? [];
        if (Recorder.Log.ToReplay(names) is not { } replay) return;
        try
        {
            SavedReplay = ReplayFile.Save(replay, Device.Options.DataDirectory);
            ReplayNote.Content = $"Replay saved to {SavedReplay}";
            ReplayNote.Color = DiceCheckWindow.PassColour;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Device.Log.Warning($"replay not saved: {e.Message}");
            ReplayNote.Content = $"The replay could not be saved: {e.Message}";
            ReplayNote.Color = DiceCheckWindow.FailColour;
        }
        ReplayNote.Owner.SetActive(true);
    }

    private void ShowMatchEnd()
    {
        end ??= Recorder?.Log.End;
        if (end is null) return;
        DiceCheckButton?.SetActive(true);
        SaveReplayButton?.SetActive(true);
        ReadBalanceBack();
        if (LocalPayout is not { } paid) return;
        int? place = paid.Place > 0 ? paid.Place : localPlace;
        string winner = end.FinishingOrder.Count > 0 && Seats?.Invoke() is { } seats && end.FinishingOrder[0] < seats.Count ? seats[end.FinishingOrder[0]].Name : "";
        GetComponent<FinishCelebration>()?.Say(place, secondPays, FinishCelebration.SubtitleFor(place, (int)Math.Min(paid.Coins, int.MaxValue), winner));
    }

    public void showWindow(IReadOnlyList<PlayerObject> playersFinished, IReadOnlyList<PlayerObject> otherPlayers, int firstPlacePrize, int secondPlacePrize)
    {
        foreach (var row in AvatarsMain) row?.SetActive(false);
        ShownIds.Clear();
        // A match without a stake (a replay knows none) pays nothing worth a badge.
        if (firstPlacePrize == 0) PrizeMainObjects[0]?.SetActive(false);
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
        localPlace = place;
        secondPays = secondPlacePrize > 0;
        GetComponent<FinishCelebration>()?.Show(place, secondPays, prizeText, subtitle, roomForSubtitle: r <= 3);
        ShowMatchEnd();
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
