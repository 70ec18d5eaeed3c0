using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.notifications;

namespace Dicemarch.Game.menu;

/// <summary>
/// The prize wheel: one free spin per interval or a paid spin at any time, a weighted draw of the
/// slice, five turns and the slice's angle eased over <see cref="SpinSeconds"/>, then the slice's
/// reward. A countdown shows the time to the next free spin and a reminder is scheduled for it.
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
        var settings = Device.Settings;
        settings.SetString(GameSettings.LastFreeTurnTimeKey, ProfileEconomy.GetLastFortuneTime());
        _previousCoinsAmount = _currentCoinsAmount;
        ShowCoins(_currentCoinsAmount);
        foreach (var sector in Sectors)
            if (sector.ValueTextObject is { } label) label.Content = sector.RewardValue;
        if (IsFreeTurnEnabled)
        {
            SetNextFreeTime();
            if (!settings.HasKey(GameSettings.LastFreeTurnTimeKey))
                settings.SetString(GameSettings.LastFreeTurnTimeKey, NowTicks());
        }
        else NextTurnTimerWrapper?.SetActive(false);
        if (IsFreeTurnEnabled) UpdateFreeTurnTimer();
        ShowTurnButtons();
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

    /// <summary>The spin button: free when a free spin is ready, else paid when affordable, else nothing.</summary>
    public void TurnWheelButtonClick()
    {
        // A second spin started under a running one would drop the first one's reward.
        if (_isStarted || Sectors.Length == 0) return;
        if (_isFreeTurnAvailable) TurnWheelForFree();
        else if (IsPaidTurnEnabled && ProfileEconomy.GetCoins() >= TurnCost)
        {
            ProfileEconomy.addCoinsRequest(-TurnCost);
            TurnWheelForCoins();
        }
    }

    public void TurnWheelForFree() => TurnWheel(true);

    public void TurnWheelForCoins() => TurnWheel(false);

    public void TurnWheel(bool isFree)
    {
        if (Sectors.Length == 0) return;
        _currentLerpRotationTime = 0;
        var weights = Sectors.Select(s => s.Probability).ToArray();
        long total = TotalWeight(weights);
        int picked = total == 0 ? 0 : PickSector(weights, Draw(total));
        _finalSector = Sectors[picked];
        _finalAngle = SliceEndAngle(picked, Sectors.Length) + 360 * FullTurns;
        _isStarted = true;
        _previousCoinsAmount = _currentCoinsAmount;
        if (isFree)
        {
            string ticks = NowTicks();
            Device.Settings.SetString(GameSettings.LastFreeTurnTimeKey, ticks);
            ProfileEconomy.SetLastFortuneTime(ticks);
            SetNextFreeTime();
        }
        else
        {
            _currentCoinsAmount -= TurnCost;
            FlashDelta("-" + CoinText.Amount(TurnCost));
            Invoke(nameof(HideDelta), 1f, HideDelta);
            AnimateCoins();
        }
    }

    /// <summary>The reward of the slices: the coins, with a "+N" flash.</summary>
    public void RewardCoins(int awardCoins)
    {
        _currentCoinsAmount += awardCoins;
        FlashDelta("+" + CoinText.Amount(awardCoins));
        AnimateCoins();
        ProfileEconomy.addCoinsRequest(awardCoins);
    }

    /// <summary>Forgets the device's record of the last free spin.</summary>
    public void ResetTimer() => Device.Settings.DeleteKey(GameSettings.LastFreeTurnTimeKey);

    private int Draw(long total) => (int)Math.Min(int.MaxValue, Device.Random.Range(1, (int)Math.Min(total, int.MaxValue - 1) + 1));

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

    private string NowTicks() => LocalClock.Instance.Now.Ticks.ToString(CultureInfo.InvariantCulture);
}
