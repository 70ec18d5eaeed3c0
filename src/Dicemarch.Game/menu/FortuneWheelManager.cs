using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.notifications;

namespace Dicemarch.Game.menu;

/// <summary>
/// The prize wheel: one free spin per interval or a paid spin at any time. The server draws the slice
/// and pays it; the wheel turns five times and eases onto that slice over <see cref="SpinSeconds"/>,
/// then flashes the reward. A countdown shows the time to the server's next free spin.
/// </summary>
public sealed partial class FortuneWheelManager : Component
{
    public const float SpinSeconds = 4f;
    public const int FullTurns = 5;
    public const int ReminderId = 1;
    public const string ReminderIcon = "app_icon";
    public const string ReadyText = "Ready!";
    public static readonly Color ReminderColour = Color.FromBytes(255, 68, 68);

    public FortuneWheelSector[] Sectors = [];
    public int TurnCost = 300;
    public int TimerMaxHours;
    public int TimerMaxMinutes;
    public int TimerMaxSeconds = 10;
    public bool IsPaidTurnEnabled = true;
    public bool IsFreeTurnEnabled = true;

    public SceneObject? Circle;
    public Button? FreeTurnButton;
    public Button? PaidTurnButton;
    public SceneObject? FreeTurnIndicator;
    public SceneObject? TimeToFreeTurnIndicator;
    public Text? timeToFreeText;
    public SceneObject? NextTurnTimerWrapper;
    public Text? NextFreeTurnTimerText;
    public Text? DeltaCoinsText;
    public Text? CurrentCoinsText;

    private bool _isStarted;
    private float _startAngle;
    private float _finalAngle;
    private float _currentLerpRotationTime;
    private FortuneWheelSector? _finalSector;
    private int _currentCoinsAmount = 1000;
    private int _previousCoinsAmount;
    private int _timerRemainingHours;
    private int _timerRemainingMinutes;
    private int _timerRemainingSeconds;
    private DateTime _nextFreeTurnTime;
    private bool _isFreeTurnAvailable;
    private Tween? coinCount;
    private bool _waiting;
    private long? _serverBalance;

    /// <summary>Raised with the slice's index when a spin comes to rest, before its reward runs.</summary>
    public event Action<int>? SpinEnded;

    public bool IsSpinning => _isStarted;
    public bool IsFreeTurnAvailable => _isFreeTurnAvailable;
    public DateTime NextFreeTurnTime => _nextFreeTurnTime;
    public TimeSpan Interval => new(TimerMaxHours, TimerMaxMinutes, TimerMaxSeconds);

    /// <summary>The angle at which the wheel rests with slice <paramref name="index"/> of <paramref name="count"/> under the pointer.</summary>
    public static int SliceEndAngle(int index, int count) => 360 / count * (index + 1);

    /// <summary>
    /// The slice a draw from 1 to the sum of the weights picks: the first whose running sum reaches
    /// it. Weights below 0 count as 0; with no weight at all slice 0 is picked.
    /// </summary>
    public static int PickSector(IReadOnlyList<int> weights, int draw)
    {
        long sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += Math.Max(0, weights[i]);
            if (sum >= draw) return i;
        }
        return 0;
    }

    /// <summary>The sum of the weights, the top of the draw.</summary>
    public static long TotalWeight(IReadOnlyList<int> weights) => weights.Sum(w => (long)Math.Max(0, w));

    /// <summary>"{0:00}:{1:00}:{2:00}" of the hours (whole days not counted), minutes and seconds left.</summary>
    public static string CountdownText(TimeSpan remaining) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", remaining.Hours, remaining.Minutes, remaining.Seconds);

    protected override void Start()
    {
        _previousCoinsAmount = _currentCoinsAmount = ProfileEconomy.GetCoins();
        ShowCoins(_currentCoinsAmount);
        foreach (var sector in Sectors)
            if (sector.ValueTextObject is { } label) label.Content = sector.RewardValue;
        if (IsFreeTurnEnabled) SetNextFreeTime();
        else NextTurnTimerWrapper?.SetActive(false);
        if (IsFreeTurnEnabled) UpdateFreeTurnTimer();
        ShowTurnButtons();
        CoinAccount.Instance.Changed += OnCoinsChanged;
    }

    protected override void OnDestroy() => CoinAccount.Instance.Changed -= OnCoinsChanged;

    // A spin taken on another device moves the next free spin on.
    private void OnCoinsChanged()
    {
        if (_isStarted || IsDestroyed || !IsFreeTurnEnabled) return;
        if (ServerNextFreeTime() != _nextFreeTurnTime) SetNextFreeTime();
        if (!_waiting)
        {
            _previousCoinsAmount = _currentCoinsAmount = ProfileEconomy.GetCoins();
            ShowCoins(_currentCoinsAmount);
        }
    }

    protected override void OnEnable() => DeltaCoinsText?.Owner.SetActive(false);

    // A window closed (or a scene left) under a turning wheel still pays what the wheel drew.
    protected override void OnDisable()
    {
        if (_isStarted) FinishSpin();
    }

    protected override void Update()
    {
        ShowTurnButtons();
        if (IsFreeTurnEnabled) UpdateFreeTurnTimer();
        if (_isStarted) AdvanceSpin();
    }

    /// <summary>True while the server has not answered a spin.</summary>
    public bool IsWaitingForServer => _waiting;

    /// <summary>The spin button: free when a free spin is ready, else paid when affordable, else nothing.</summary>
    public void TurnWheelButtonClick()
    {
        // A second spin started under a running one would drop the first one's reward.
        if (_isStarted || _waiting || Sectors.Length == 0) return;
        if (_isFreeTurnAvailable) TurnWheelForFree();
        else if (IsPaidTurnEnabled && ProfileEconomy.GetCoins() >= TurnCost) TurnWheelForCoins();
    }

    public void TurnWheelForFree() => AskForSpin(false);

    public void TurnWheelForCoins() => AskForSpin(true);

    // The server draws the slice, takes a paid spin's coins and keeps the free-spin time; the wheel
    // turns once it has answered.
    private void AskForSpin(bool paid)
    {
        if (_isStarted || _waiting || Sectors.Length == 0) return;
        _waiting = true;
        ProfileEconomy.SpinWheel(paid, result =>
        {
            _waiting = false;
            if (IsDestroyed) return;
            if (result.Slice is not { } slice || slice < 0 || slice >= Sectors.Length)
            {
                Device.Log.Warning($"the server's wheel answer names slice {result.Slice?.ToString(CultureInfo.InvariantCulture) ?? "none"}; the wheel stays");
                ShowServerBalance(result.Balance);
                return;
            }
            TurnWheel(slice, paid, result.Balance);
        }, error =>
        {
            _waiting = false;
            if (IsDestroyed) return;
            if (CoinAccount.IsNotEnoughCoins(error)) NotEnoughCoins.Show();
            else CoinErrors.Show(error);
            // A free spin refused as too early was taken elsewhere: read the server's time again.
            if (!paid) CoinAccount.Instance.Refresh();
        });
    }

    /// <summary>Turns the wheel to slice <paramref name="slice"/>; the counter ends at the server's balance.</summary>
    public void TurnWheel(int slice, bool paid, long serverBalance)
    {
        if (slice < 0 || slice >= Sectors.Length) return;
        _currentLerpRotationTime = 0;
        _finalSector = Sectors[slice];
        _finalAngle = SliceEndAngle(slice, Sectors.Length) + 360 * FullTurns;
        _isStarted = true;
        _serverBalance = serverBalance;
        _previousCoinsAmount = _currentCoinsAmount;
        if (!paid) SetNextFreeTime();
        else
        {
            _currentCoinsAmount -= TurnCost;
            FlashDelta("-" + CoinText.Amount(TurnCost));
            Invoke(nameof(HideDelta), 1f, HideDelta);
            AnimateCoins();
        }
    }

    /// <summary>The reward of the slices: the coins the server paid, with a "+N" flash.</summary>
    public void RewardCoins(int awardCoins)
    {
        _previousCoinsAmount = _currentCoinsAmount;
        _currentCoinsAmount = _serverBalance is { } balance ? (int)Math.Clamp(balance, int.MinValue, int.MaxValue) : _currentCoinsAmount + awardCoins;
        FlashDelta("+" + CoinText.Amount(awardCoins));
        AnimateCoins();
    }

    private void ShowServerBalance(long balance)
    {
        _previousCoinsAmount = _currentCoinsAmount = (int)Math.Clamp(balance, int.MinValue, int.MaxValue);
        ShowCoins(_currentCoinsAmount);
    }

    private void AdvanceSpin()
    {
        _currentLerpRotationTime += DeltaTime;
        if (_currentLerpRotationTime <= SpinSeconds)
        {
            float t = _currentLerpRotationTime / SpinSeconds;
            float eased = t * t * t * (t * (6 * t - 15) + 10);
            SetWheelAngle(_startAngle + (_finalAngle - _startAngle) * eased);
            return;
        }
        FinishSpin();
    }

    private void FinishSpin()
    {
        _isStarted = false;
        SetWheelAngle(_finalAngle);
        _startAngle = _finalAngle % 360;
        var sector = _finalSector!;
        SpinEnded?.Invoke(Array.IndexOf(Sectors, sector));
        foreach (var reward in sector.RewardCallback.ToArray())
        {
            try { reward(); }
            catch (Exception e) { Device.Log.Error($"wheel reward failed: {e}"); }
        }
        Invoke(nameof(HideDelta), 1f, HideDelta);
    }

    private void SetWheelAngle(float degrees)
    {
        if (Circle is not null) Circle.Rotation = degrees;
    }

    private void FlashDelta(string text)
    {
        if (DeltaCoinsText is null) return;
        CancelInvoke(nameof(HideDelta));
        DeltaCoinsText.Content = text;
        DeltaCoinsText.Owner.SetActive(true);
    }

    private void HideDelta() => DeltaCoinsText?.Owner.SetActive(false);

    private void AnimateCoins()
    {
        coinCount?.Stop();
        int from = _previousCoinsAmount, to = _currentCoinsAmount;
        coinCount = Device.Scheduler.Tween(this, 0f, 0.5f, 0.5f,
            elapsed => ShowCoins((int)Math.Floor(from + (to - from) * 2.0 * elapsed)),
            () =>
            {
                _previousCoinsAmount = _currentCoinsAmount;
                ShowCoins(_currentCoinsAmount);
            });
    }

    private void ShowCoins(int value)
    {
        if (CurrentCoinsText is not null) CurrentCoinsText.Content = CoinText.Amount(value);
    }

}
