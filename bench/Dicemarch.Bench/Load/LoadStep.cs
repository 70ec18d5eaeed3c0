namespace Dicemarch.Bench.Load;

/// <summary>One offered rate of a load run and what came of it.</summary>
/// <param name="OfferedPerSecond">Deliveries asked for: every event of every sender to every member of its room.</param>
/// <param name="ServerCores">CPU each server process used over the step (the wait for stragglers included), in cores.</param>
/// <param name="BenchCores">CPU the clients' own process used over the same time, in cores.</param>
public sealed record LoadStep(
    double RatePerClient,
    int Senders,
    double OfferedPerSecond,
    double DeliveredPerSecond,
    double P50Ms,
    double P99Ms,
    double MaxMs,
    double CpuMicrosPerDelivery,
    int Dropped,
    IReadOnlyList<double>? ServerCores = null,
    double BenchCores = 0)
{
    public const double MinDeliveredShare = 0.95;
    public const double MaxP99Ms = 100;

    public double DeliveredShare => OfferedPerSecond == 0 ? 0 : DeliveredPerSecond / OfferedPerSecond;

    /// <summary>The server kept up: nearly every delivery made, and made in time.</summary>
    public bool KeptUp => DeliveredShare >= MinDeliveredShare && P99Ms <= MaxP99Ms;
}
