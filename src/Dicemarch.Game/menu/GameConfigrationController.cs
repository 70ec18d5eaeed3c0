using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.menu;

/// <summary>
/// The setup screen of a match: the mode toggles, the bet ladder with minus and plus, and start, which
/// checks the coins and hands over to matchmaking (or, offline, starts a match against bots).
/// </summary>
public sealed class GameConfigrationController : Component
{
    public const string TwoPlayersTitle = "Two Players";
    public const string FourPlayersTitle = "Four Players";
    public const string PrivateRoomTitle = "Private Room";
    public const string OfflineTitle = "Play Offline";

    public Text? TitleText;
    public Text? bidText;
    public Button? MinusButton;
    public Button? PlusButton;
    public Toggle[] Toggles = [];
    public int currentBidIndex;
    public MyGameMode[] modes = [MyGameMode.Classic, MyGameMode.Quick, MyGameMode.Master];
    public SceneObject? privateRoomJoin;

    /// <summary>The seat choice of an offline match: one table per number of seats.</summary>
    public SelectedTabluButtonClicked[] tables = [];

    /// <summary>A line under the title saying what the chosen type plays; hidden where a row of choices stands instead.</summary>
    public Text? subtitleText;

    /// <summary>The start button's label, which names what start does ("Play", "Create Room", "Play Offline").</summary>
    public Text? startLabel;

    private readonly List<(Toggle Toggle, Action<bool> Handler)> handlers = [];

    /// <summary>Raised after the bet or the mode changed, for labels that follow them.</summary>
    public event Action? Changed;

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        for (int i = 0; i < Toggles.Length; i++)
        {
            var mode = i < modes.Length ? modes[i] : MyGameMode.Classic;
            Action<bool> handler = on => ChangeGameMode(on, mode);
            Toggles[i].ValueChanged += handler;
            handlers.Add((Toggles[i], handler));
        }
        currentBidIndex = 0;
        UpdateBid(true);
        if (Toggles.Length > 0) Toggles[0].IsOn = true;
        gm.mode = MyGameMode.Classic;
        if (TitleText is not null)
            TitleText.Content = gm.offlineMode ? OfflineTitle : gm.type switch
            {
                MyGameType.FourPlayer => FourPlayersTitle,
                MyGameType.Private => PrivateRoomTitle,
                _ => TwoPlayersTitle,
            };
        privateRoomJoin?.SetActive(!gm.offlineMode && gm.type == MyGameType.Private);
        foreach (var table in tables) table.Owner.SetActive(gm.offlineMode);
        if (subtitleText is not null)
        {
            subtitleText.Content = gm.type == MyGameType.FourPlayer ? "Race three opponents online" : "Meet one opponent online";
            subtitleText.Owner.SetActive(!gm.offlineMode && gm.type != MyGameType.Private);
        }
        if (startLabel is not null)
            startLabel.Content = gm.offlineMode ? "Play Offline" : gm.type == MyGameType.Private ? "Create Room" : "Play";
        Changed?.Invoke();
    }

    protected override void OnDisable()
    {
        foreach (var (toggle, handler) in handlers) toggle.ValueChanged -= handler;
        handlers.Clear();
        privateRoomJoin?.SetActive(false);
        currentBidIndex = 0;
        UpdateBid(false);
        for (int i = 0; i < Toggles.Length; i++) Toggles[i].SetWithoutNotify(i == 0);
    }

    /// <summary>The bet of the current ladder step.</summary>
    public int CurrentBid => StaticStrings.bidValues[currentBidIndex];

    /// <summary>The table (number of seats) chosen for an offline match.</summary>
    public SelectedTabluButtonClicked? ChosenTable =>
        tables.FirstOrDefault(t => t.GetComponent<Toggle>()?.IsOn == true) ?? tables.FirstOrDefault();

    public void startGame()
    {
        var gm = GameManager.Instance;
        if (OfflineCoins.Spendable(Device) < gm.payoutCoins)
        {
            ShowNotEnoughCoins();
            return;
        }
        if (gm.offlineMode)
        {
            if (ChosenTable is { } table)
            {
                table.fee = gm.payoutCoins;
                table.OnClick();
            }
            return;
        }
        if (gm.type == MyGameType.Private)
        {
            if (!gm.JoinedByID) PlayFabManager.Current?.CreatePrivateRoom();
            OpenMatchmaking();
            return;
        }
        StartRandomMatch();
    }

    public void IncreaseBid()
    {
        if (currentBidIndex >= StaticStrings.bidValues.Count - 1) return;
        currentBidIndex++;
        UpdateBid(true);
    }

    public void DecreaseBid()
    {
        if (currentBidIndex <= 0) return;
        currentBidIndex--;
        UpdateBid(true);
    }

    public void UpdateBid(bool changeBidInGM)
    {
        currentBidIndex = Math.Clamp(currentBidIndex, 0, StaticStrings.bidValues.Count - 1);
        if (bidText is not null) bidText.Content = StaticStrings.bidValuesStrings[currentBidIndex];
        if (changeBidInGM) GameManager.Instance.payoutCoins = StaticStrings.bidValues[currentBidIndex];
        if (MinusButton is not null) MinusButton.Interactable = currentBidIndex > 0;
        if (PlusButton is not null) PlusButton.Interactable = currentBidIndex < StaticStrings.bidValues.Count - 1;
        Changed?.Invoke();
    }

    public void ChangeGameMode(bool isActive, MyGameMode mode)
    {
        if (!isActive) return;
        GameManager.Instance.mode = mode;
        Changed?.Invoke();
    }

    public void setCreatedProvateRoom() => GameManager.Instance.JoinedByID = false;

    public void HideThisScreen() => WindowTransitionController.Close(Owner);

    /// <summary>Shows the shared not-enough-coins dialog.</summary>
    public static void ShowNotEnoughCoins() => NotEnoughCoins.Show();

    private static void OpenMatchmaking()
    {
        if (GameManager.Instance.matchPlayerObject is IMatchmakingOpener opener) opener.MatchPlayer();
    }

    private static void StartRandomMatch()
    {
        if (GameManager.Instance.facebookManager is FacebookManager { IsDestroyed: false } facebook) facebook.startRandomGame();
    }
}
