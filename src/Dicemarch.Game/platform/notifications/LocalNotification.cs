using Dicemarch.Engine;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.platform.notifications;

/// <summary>
/// Schedules, cancels and clears local notifications through the device's bridge. The bridge's
/// answers are not examined: a notification that cannot be shown never stops the game.
/// </summary>
public static class LocalNotification
{
    public const string SmallIcon = "notify_icon_small";

    /// <summary>The device's bridge; the desktop one on a kept object unless a test set another.</summary>
    public static INotificationBridge Bridge
    {
        get => DeviceLocal<BridgeHolder>.Get(() => new BridgeHolder()).Get();
        set => DeviceLocal<BridgeHolder>.Get(() => new BridgeHolder()).Bridge = value;
    }

    /// <summary>Schedules notification <paramref name="id"/> to show after <paramref name="delayMs"/>; returns the id.</summary>
    public static int SendNotification(int id, long delayMs, string title, string message, Color bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "")
    {
        Bridge.SetNotification(Request(id, delayMs, title, message, bgColor, sound, vibrate, lights, bigIcon));
        return id;
    }

    /// <summary>The same with the delay as a span, cut to whole seconds.</summary>
    public static int SendNotification(int id, TimeSpan delay, string title, string message, Color bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "") =>
        SendNotification(id, WholeSecondsMs(delay), title, message, bgColor, sound, vibrate, lights, bigIcon);

    /// <summary>The same under a random non-negative id.</summary>
    public static int SendNotification(TimeSpan delay, string title, string message, Color bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "") =>
        SendNotification(Device.Current.Random.Range(0, int.MaxValue), delay, title, message, bgColor, sound, vibrate, lights, bigIcon);

    public static int SendRepeatingNotification(int id, long delayMs, long timeoutMs, string title, string message, Color bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "")
    {
        Bridge.SetRepeatingNotification(Request(id, delayMs, title, message, bgColor, sound, vibrate, lights, bigIcon), timeoutMs);
        return id;
    }

    public static void CancelNotification(int id) => Bridge.CancelPendingNotification(id);

    public static void ClearNotifications() => Bridge.ClearShowingNotifications();

    /// <summary>red × 65536 + green × 256 + blue of <paramref name="colour"/>; alpha is dropped.</summary>
    public static int PackColour(Color colour) => Byte(colour.R) * 65536 + Byte(colour.G) * 256 + Byte(colour.B);

    private static NotificationRequest Request(int id, long delayMs, string title, string message, Color bgColor,
        bool sound, bool vibrate, bool lights, string bigIcon) =>
        new(id, delayMs, title, message, message, sound ? 1 : 0, vibrate ? 1 : 0, lights ? 1 : 0, bigIcon, SmallIcon,
            PackColour(bgColor), StaticStrings.AndroidPackageName);

    private static long WholeSecondsMs(TimeSpan delay) => (long)Math.Truncate(delay.TotalSeconds) * 1000;

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private sealed class BridgeHolder
    {
        public INotificationBridge? Bridge { get; set; }

        public INotificationBridge Get()
        {
            if (Bridge is DesktopNotificationBridge { IsDestroyed: true }) Bridge = null;
            if (Bridge is null)
            {
                var host = Device.Current.CreateObject("LocalNotifications");
                host.KeepAlive();
                var desktop = host.AddComponent<DesktopNotificationBridge>();
                desktop.IconFolder = Path.Combine(Device.Current.Options.DataDirectory, "icons");
                Bridge = desktop;
            }
            return Bridge;
        }
    }
}
