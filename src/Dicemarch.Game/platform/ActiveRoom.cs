using Dicemarch.Engine;

namespace Dicemarch.Game.platform;

/// <summary>The room the device's match is played in, one per device: the offline room or the networked client.</summary>
public sealed class ActiveRoom
{
    public static ActiveRoom Instance => DeviceLocal<ActiveRoom>.Get(() => new ActiveRoom());

    public IRoomClient? Client { get; set; }
}
