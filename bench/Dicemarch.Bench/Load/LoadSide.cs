namespace Dicemarch.Bench.Load;

/// <summary>What a load run measured on one server (the hub or the bare fan-out).</summary>
public sealed record LoadSide(
    string Name,
    int Connected,
    int FailedConnections,
    int FullRooms,
    int IdleConnected,
    double IdleKBPerConnection,
    IReadOnlyList<LoadStep> Steps,
    double UnloadedP50Ms = 0,
    LoadStep? HalfSaturation = null)
{
    /// <summary>The highest offered rate the server kept up with, or null when none of the steps was.</summary>
    public LoadStep? Saturation => Steps.Where(s => s.KeptUp).MaxBy(s => s.OfferedPerSecond);

    /// <summary>Every step kept up: the server's limit lies above the steps that were run.</summary>
    public bool LimitNotReached => Steps.Count > 0 && Steps.All(s => s.KeptUp);

    public object ToJson()
    {
        var at = Saturation;
        return new
        {
            connected = Connected,
            failedConnections = FailedConnections,
            fullRooms = FullRooms,
            idleConnected = IdleConnected,
            saturationDeliveriesPerSecond = at is null ? 0 : Math.Round(at.OfferedPerSecond),
            saturationRatePerClient = Math.Round(at?.RatePerClient ?? 0, 3),
            limitNotReached = LimitNotReached,
            p99MsAtSaturation = at?.P99Ms ?? 0,
            cpuMicrosPerDelivery = at is null ? 0 : Math.Round(at.CpuMicrosPerDelivery, 2),
            idleKBPerConnection = Math.Round(IdleKBPerConnection, 1),
            unloadedP50Ms = UnloadedP50Ms,
            halfSaturationRatePerClient = Math.Round(HalfSaturation?.RatePerClient ?? 0, 3),
            halfSaturationP50Ms = HalfSaturation?.P50Ms ?? 0,
            halfSaturationP99Ms = HalfSaturation?.P99Ms ?? 0,
            droppedClients = Steps.Count == 0 ? 0 : Steps[^1].Dropped,
            steps = Steps.Select(s => new
            {
                ratePerClient = Math.Round(s.RatePerClient, 2),
                offeredPerSecond = Math.Round(s.OfferedPerSecond),
                deliveredPerSecond = Math.Round(s.DeliveredPerSecond),
                deliveredShare = Math.Round(s.DeliveredShare, 3),
                p99Ms = s.P99Ms,
                cpuMicrosPerDelivery = Math.Round(s.CpuMicrosPerDelivery, 2),
                dropped = s.Dropped,
            }),
        };
    }
}
