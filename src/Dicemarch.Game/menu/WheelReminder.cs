using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.notifications;

namespace Dicemarch.Game.menu;

/// <summary>
/// The reminder of the next free spin, following the server's time for it: scheduled again at every
/// start (a reminder does not outlive the process that set it), moved when a spin taken on another
/// device moved that time, and cancelled while a spin is waiting or reminders are off.
/// </summary>
public sealed class WheelReminder
{
    private DateTimeOffset? scheduledFor;
    private bool attached;

    private static WheelReminder Instance => DeviceLocal<WheelReminder>.Get(() => new WheelReminder());

    /// <summary>The free-spin time the pending reminder is for; null when none is pending.</summary>
    public static DateTimeOffset? ScheduledFor => Instance.scheduledFor;

    /// <summary>Sets the reminder for <paramref name="nextFreeSpin"/>, unless it is already set for that time.</summary>
    public static void Follow(Device device, DateTimeOffset? nextFreeSpin)
    {
        var reminder = Instance;
        var clock = LocalClock.Instance;
        bool wanted = nextFreeSpin is { } next && next > clock.Provider.GetUtcNow() && GameSettings.NotificationsOn(device.Settings);
        if (!wanted)
        {
            LocalNotification.CancelNotification(FortuneWheelManager.ReminderId);
            reminder.scheduledFor = null;
            return;
        }
        if (reminder.scheduledFor == nextFreeSpin) return;
        LocalNotification.CancelNotification(FortuneWheelManager.ReminderId);
        var delay = nextFreeSpin!.Value - clock.Provider.GetUtcNow();
        LocalNotification.SendNotification(FortuneWheelManager.ReminderId, (long)Math.Ceiling(delay.TotalMilliseconds),
            StaticStrings.notificationTitle, StaticStrings.notificationMessage, FortuneWheelManager.ReminderColour,
            sound: true, vibrate: true, lights: true, bigIcon: FortuneWheelManager.ReminderIcon);
        reminder.scheduledFor = nextFreeSpin;
    }

    /// <summary>From now on the reminder follows every figure the server sends; once per device.</summary>
    public static void Attach(Device device)
    {
        var reminder = Instance;
        var account = CoinAccount.Instance;
        if (!reminder.attached)
        {
            reminder.attached = true;
            account.Changed += () =>
            {
                if (account.Known) Follow(device, account.NextFreeSpin);
            };
        }
        if (account.Known) Follow(device, account.NextFreeSpin);
    }

    /// <summary>Forgets the pending reminder (reminders switched off, or the player signed out).</summary>
    public static void Cancel()
    {
        LocalNotification.CancelNotification(FortuneWheelManager.ReminderId);
        Instance.scheduledFor = null;
    }
}
