using Dicemarch.Engine;

namespace Dicemarch.Game.platform;

/// <summary>
/// The device's local date and time, for what counts in calendar time (the wheel's free spin). Tests
/// replace <see cref="Provider"/> with one that follows the headless host's virtual clock.
/// </summary>
public sealed class LocalClock
{
    public static LocalClock Instance => DeviceLocal<LocalClock>.Get(() => new LocalClock());

    public TimeProvider Provider { get; set; } = TimeProvider.System;

    /// <summary>The local date and time now.</summary>
    public DateTime Now => Provider.GetLocalNow().DateTime;

    /// <summary>A moment (a server's, say) in this device's local time.</summary>
    public DateTime ToLocal(DateTimeOffset at) => TimeZoneInfo.ConvertTime(at, Provider.LocalTimeZone).DateTime;
}
