using System.Globalization;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.notifications;
using Dicemarch.Engine;

namespace Dicemarch.Game.menu;

// The free spin: when it is due, its countdown, its reminder and the spin buttons.
public sealed partial class FortuneWheelManager
{
    /// <summary>Takes the next free spin from the server's figure and schedules its reminder.</summary>
    public void SetNextFreeTime()
    {
        _timerRemainingHours = TimerMaxHours;
        _timerRemainingMinutes = TimerMaxMinutes;
        _timerRemainingSeconds = TimerMaxSeconds;
        _nextFreeTurnTime = ServerNextFreeTime();
        _isFreeTurnAvailable = false;
        WheelReminder.Follow(Device, CoinAccount.Instance.NextFreeSpin);
    }

    // Unknown (not read yet, or no free spin taken) counts as due now: the server decides.
    private static DateTime ServerNextFreeTime() =>
        CoinAccount.Instance.NextFreeSpin is { } next ? LocalClock.Instance.ToLocal(next) : LocalClock.Instance.Now;

    /// <summary>The countdown to the next free spin, or "Ready!" and the free spin once it is due.</summary>
    public void UpdateFreeTurnTimer()
    {
        // Once ready, the state holds until SetNextFreeTime clears the flag.
        if (_isFreeTurnAvailable) return;
        TimeSpan remaining = _nextFreeTurnTime - LocalClock.Instance.Now;
        _timerRemainingHours = remaining.Hours;
        _timerRemainingMinutes = remaining.Minutes;
        _timerRemainingSeconds = remaining.Seconds;
        // Fractions of a second are dropped, so 0.4 s left gives three zeros and counts as ready;
        // an overdue time gives zero or negative parts and does too.
        if (_timerRemainingHours > 0 || _timerRemainingMinutes > 0 || _timerRemainingSeconds > 0)
        {
            FreeTurnIndicator?.SetActive(false);
            TimeToFreeTurnIndicator?.SetActive(true);
            string text = CountdownText(remaining);
            if (NextFreeTurnTimerText is not null) NextFreeTurnTimerText.Content = text;
            if (timeToFreeText is not null) timeToFreeText.Content = text;
            _isFreeTurnAvailable = false;
        }
        else
        {
            FreeTurnIndicator?.SetActive(true);
            TimeToFreeTurnIndicator?.SetActive(false);
            if (NextFreeTurnTimerText is not null) NextFreeTurnTimerText.Content = ReadyText;
            _isFreeTurnAvailable = true;
        }
    }

    public void ShowTurnButtons()
    {
        if (_isFreeTurnAvailable)
        {
            ShowFreeTurnButton();
            // A free spin can fall due while a paid one is still turning, so its button stays
            // disabled until the wheel rests.
            if (_isStarted) DisableFreeTurnButton(); else EnableFreeTurnButton();
        }
        else if (IsPaidTurnEnabled)
        {
            ShowPaidTurnButton();
            if (!_isStarted && ProfileEconomy.GetCoins() >= TurnCost) EnablePaidTurnButton();
            else DisablePaidTurnButton();
        }
        else
        {
            // With neither kind of spin on offer, the free button stays visible but dimmed.
            ShowFreeTurnButton();
            DisableFreeTurnButton();
        }
    }

    public void ShowFreeTurnButton()
    {
        FreeTurnButton?.Owner.SetActive(true);
        PaidTurnButton?.Owner.SetActive(false);
    }

    public void ShowPaidTurnButton()
    {
        PaidTurnButton?.Owner.SetActive(true);
        FreeTurnButton?.Owner.SetActive(false);
    }

    public void EnableFreeTurnButton() => EnableButton(FreeTurnButton);

    public void DisableFreeTurnButton() => DisableButton(FreeTurnButton);

    public void EnablePaidTurnButton() => EnableButton(PaidTurnButton);

    public void DisablePaidTurnButton() => DisableButton(PaidTurnButton);

    public static void EnableButton(Button? button)
    {
        if (button is null) return;
        button.Interactable = true;
        button.Owner.EffectAlpha = 1f;
    }

    public static void DisableButton(Button? button)
    {
        if (button is null) return;
        button.Interactable = false;
        button.Owner.EffectAlpha = 0.5f;
    }

}
