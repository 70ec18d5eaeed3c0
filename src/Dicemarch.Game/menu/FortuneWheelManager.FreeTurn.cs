/*
 * Times the wheel's free spin and keeps the two spin buttons in step with it. The due time is the
 * stored last free spin plus the configured interval, and one flag records whether that time has
 * come. Start and each free spin recompute the due time and clear the flag; the per-frame
 * countdown sets it again, and the button choice reads it. The last spin must be stored before the
 * due time is recomputed, because it is read back from the device settings.
 */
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
    /// <summary>Works out when the next free spin is due from the last one and schedules its reminder.</summary>
    public void SetNextFreeTime()
    {
        _timerRemainingHours = TimerMaxHours;
        _timerRemainingMinutes = TimerMaxMinutes;
        _timerRemainingSeconds = TimerMaxSeconds;
        DateTime now = LocalClock.Instance.Now;
        // With a 4-hour interval, a last spin at 10:00 and the clock at 11:30, the next is due at
        // 14:00 and the reminder waits 9,000,000 ms.
        _nextFreeTurnTime = LastFreeTurn(now).AddHours(TimerMaxHours).AddMinutes(TimerMaxMinutes).AddSeconds(TimerMaxSeconds);
        // Cleared even if the spin is already due; the next UpdateFreeTurnTimer call sets it.
        _isFreeTurnAvailable = false;
        // Cancelled before the settings check, so a pending reminder also goes when notifications
        // are off.
        LocalNotification.CancelNotification(ReminderId);
        if (!GameSettings.NotificationsOn(Device.Settings)) return;
        // The reminder fires when the spin is due, not a whole interval after the window was opened.
        long delayMs = (long)(_nextFreeTurnTime - now).TotalMilliseconds;
        if (delayMs <= 0) return;
        LocalNotification.SendNotification(ReminderId, delayMs, StaticStrings.notificationTitle, StaticStrings.notificationMessage,
            ReminderColour, sound: true, vibrate: true, lights: true, bigIcon: ReminderIcon);
    }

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

    // The stored last free spin; one that cannot be read, or lies ahead of the clock, counts as now.
    private DateTime LastFreeTurn(DateTime now)
    {
        string stored = Device.Settings.GetString(GameSettings.LastFreeTurnTimeKey, "");
        // Accepts bare digits only, the form NowTicks writes; the range check matters because the
        // DateTime constructor throws on ticks outside it.
        if (!long.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            if (stored.Length > 0) Device.Log.Warning($"the wheel's last free spin \"{stored}\" cannot be read; counting from now");
            return now;
        }
        var last = new DateTime(ticks);
        // Capping at now keeps the wait to one interval at most after the clock is set back.
        return last > now ? now : last;
    }
}
