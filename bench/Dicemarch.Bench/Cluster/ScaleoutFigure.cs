using Dicemarch.Bench.Load;

namespace Dicemarch.Bench.Cluster;

/// <summary>What one process count of the scale-out run reached, and the machine's load when it was taken.</summary>
public sealed record ScaleoutFigure(int Processes, LoadSide Side, string LoadAverages)
{
    /// <summary>Delivered events per second at the highest rate kept up, or 0 when none was.</summary>
    public double DeliveredPerSecond => Side.Saturation?.DeliveredPerSecond ?? 0;

    public string Describe(ScaleoutFigure first)
    {
        if (Side.Saturation is not { } at) return $"{Processes} processes kept up with none of the steps (load {LoadAverages})";
        string ratio = first.DeliveredPerSecond > 0 ? $", {DeliveredPerSecond / first.DeliveredPerSecond:0.00} x {first.Processes}" : "";
        return $"{Processes} process{(Processes == 1 ? "" : "es")}: {at.DeliveredPerSecond:0} delivered/s at {at.RatePerClient:0.#} events/s per client" +
            $"{(Side.LimitNotReached ? " or more (every step kept up)" : "")}{ratio}; p99 {at.P99Ms:0.00} ms; " +
            $"CPU per process {string.Join(" + ", (at.ServerCores ?? []).Select(c => c.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))} cores, " +
            $"clients {at.BenchCores:0.00} cores, {at.CpuMicrosPerDelivery:0.0} us server CPU per delivery; {Side.FullRooms} full rooms; load {LoadAverages}";
    }

    public object ToJson()
    {
        var at = Side.Saturation;
        return new
        {
            processes = Processes,
            deliveredPerSecond = Math.Round(DeliveredPerSecond),
            limitNotReached = Side.LimitNotReached,
            p99Ms = at?.P99Ms ?? 0,
            serverCoresPerProcess = at?.ServerCores ?? [],
            benchCores = at?.BenchCores ?? 0,
            loadAverages = LoadAverages,
            side = Side.ToJson(),
        };
    }
}
