using Dicemarch.Game.platform.notifications;

namespace Dicemarch.Game.Tests.Economy;

/// <summary>The desktop bridge on a kept object of the test device, with the programs it starts recorded.</summary>
public sealed class DesktopNotificationBridgeHost
{
    public DesktopNotificationBridgeHost(EconomyWorld world, string? notifySend = "/usr/bin/notify-send")
    {
        var obj = world.Device.CreateObject("LocalNotifications");
        obj.KeepAlive();
        Bridge = obj.AddComponent<DesktopNotificationBridge>();
        Bridge.NotifySendPath = notifySend;
        Bridge.StartProcess = (program, args) => Started.Add((program, args));
        LocalNotification.Bridge = Bridge;
    }

    public DesktopNotificationBridge Bridge { get; }

    public List<(string Program, IReadOnlyList<string> Arguments)> Started { get; } = [];
}
