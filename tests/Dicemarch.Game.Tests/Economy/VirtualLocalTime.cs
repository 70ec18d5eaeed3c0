using Dicemarch.Engine;

namespace Dicemarch.Game.Tests.Economy;

/// <summary>Local time that follows the headless host's virtual clock from a fixed date, plus jumps a test makes.</summary>
public sealed class VirtualLocalTime(Device device, DateTime origin) : TimeProvider
{
    private TimeSpan jumped;

    public void Jump(TimeSpan by) => jumped += by;

    public DateTime Now => origin + jumped + TimeSpan.FromSeconds(device.Clock.Now);

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
