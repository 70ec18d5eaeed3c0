using System.Diagnostics;

namespace Dicemarch.Bench.Load;

/// <summary>
/// The measuring part of a load run, the same for the hub and the bare fan-out: warm up, weigh an
/// idle connection, then step the offered rate up until the server no longer keeps up. The server
/// may be several processes of one cluster: their memory and CPU are added up, and each one's CPU
/// is kept beside the sum.
/// </summary>
/// <param name="confirmMisses">A step that did not keep up is run once more before the run stops (or turns down) on it.</param>
public sealed class SaturationRun(LoadOptions options, IReadOnlyList<ChildServer> servers, LatencyHistogram latency, TextWriter log, bool confirmMisses = false)
{
    public SaturationRun(LoadOptions options, ChildServer server, LatencyHistogram latency, TextWriter log)
        : this(options, [server], latency, log)
    {
    }

    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);
    private const double UnloadedRate = 100;
    private static readonly TimeSpan UnloadedTime = TimeSpan.FromSeconds(3);

    /// <param name="senders">The clients seated in full rooms.</param>
    /// <param name="openIdle">Opens idle connection number i, or answers null when it could not.</param>
    public async Task<SaturationFigures> RunAsync(IReadOnlyList<ILoadSender> senders, Func<int, Task<IdleSocket?>> openIdle)
    {
        await Task.WhenAll(senders.Select(s => s.RaiseAtAsync(options.Rate, WarmUp)));
        await WaitForQuietAsync();

        // Unloaded: one sender alone, its events far apart, so nothing queues anywhere.
        latency.Reset(Stopwatch.GetTimestamp());
        await senders[0].RaiseAtAsync(UnloadedRate, UnloadedTime, stampAtSend: true);
        await WaitForQuietAsync();
        double unloadedP50 = latency.PercentileMilliseconds(50);
        log.WriteLine($"  unloaded: p50 {unloadedP50:0.000} ms over {latency.Count} deliveries");

        // Weighed after the warm-up, so what the first traffic grew (JIT, pools) is not counted.
        int count = options.Idle > 0 ? options.Idle : LoadOptions.MemoryProbe;
        long before = servers.Sum(s => s.ResidentBytes);
        var idle = await ConnectAllAsync(count, openIdle);
        await Task.Delay(TimeSpan.FromSeconds(2));
        long after = servers.Sum(s => s.ResidentBytes);
        double perConnection = idle.Count == 0 ? 0 : Math.Max(0, after - before) / 1024.0 / idle.Count;
        log.WriteLine($"  {idle.Count} idle connections: {perConnection:0.0} KB each");
        if (options.Idle == 0)
        {
            foreach (var probe in idle) await probe.DisposeAsync();
            idle.Clear();
        }

        // Up from the first rate while the server keeps up; down from it when even that was too much.
        var steps = new List<LoadStep>();
        double rate = options.Rate;
        bool? goingDown = null;
        bool again = false;
        for (int i = 0; i < options.MaxSteps; i++)
        {
            var step = await StepAsync(senders, rate);
            steps.Add(step);
            log.WriteLine($"  {rate,7:0.00} events/s per client: offered {step.OfferedPerSecond,9:0} deliveries/s, delivered {step.DeliveredShare:P1}, " +
                $"p99 {step.P99Ms:0.00} ms, {step.CpuMicrosPerDelivery:0.0} us CPU per delivery, {step.Dropped} dropped");
            // On a machine shared with other work one step can miss by chance: a miss is run once more before it counts.
            if (confirmMisses && !step.KeptUp && !again && goingDown != true)
            {
                again = true;
                continue;
            }
            again = false;
            goingDown ??= !step.KeptUp;
            if (goingDown.Value ? step.KeptUp : !step.KeptUp) break;
            rate = goingDown.Value ? rate / options.Step : rate * options.Step;
            if (SendSchedule.Count(rate, TimeSpan.FromSeconds(options.Seconds)) == 0) break;
        }
        // Half the saturation rate: the latency a server shows with headroom left.
        LoadStep? half = null;
        if (steps.Where(s => s.KeptUp).MaxBy(s => s.OfferedPerSecond) is { } saturation)
        {
            half = await StepAsync(senders, saturation.RatePerClient / 2);
            log.WriteLine($"  half of saturation, {half.RatePerClient:0.00} events/s per client: offered {half.OfferedPerSecond:0} deliveries/s, " +
                $"p50 {half.P50Ms:0.00} ms, p99 {half.P99Ms:0.00} ms");
        }
        return new SaturationFigures(idle.Count, perConnection, steps, idle, unloadedP50, half);
    }

    private async Task<LoadStep> StepAsync(IReadOnlyList<ILoadSender> senders, double rate)
    {
        var active = senders.Where(s => !s.Dropped).ToList();
        latency.Reset(Stopwatch.GetTimestamp());
        var cpu = servers.Select(s => s.CpuTime).ToArray();
        var benchCpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(active.Select(s => s.RaiseAtAsync(rate, TimeSpan.FromSeconds(options.Seconds))));
        await WaitForQuietAsync();
        double seconds = options.Seconds;
        double wall = clock.Elapsed.TotalSeconds;
        var used = servers.Select((s, i) => s.CpuTime - cpu[i]).ToArray();
        double cpuMicros = used.Sum(u => u.TotalMicroseconds);
        var cores = used.Select(u => Math.Round(u.TotalSeconds / wall, 2)).ToArray();
        double benchCores = Math.Round((Process.GetCurrentProcess().TotalProcessorTime - benchCpu).TotalSeconds / wall, 2);
        long delivered = latency.Count;
        // Offered as scheduled: a sender that fell behind or was dropped still owes its events.
        double offered = (double)active.Count * SendSchedule.Count(rate, TimeSpan.FromSeconds(seconds)) * options.RoomSize / seconds;
        return new LoadStep(rate, active.Count, offered, delivered / seconds,
            latency.PercentileMilliseconds(50), latency.PercentileMilliseconds(99), latency.MaxMilliseconds,
            delivered == 0 ? 0 : cpuMicros / delivered, senders.Count(s => s.Dropped), cores, benchCores);
    }

    public static async Task<List<T>> ConnectAllAsync<T>(int count, Func<int, Task<T?>> connect) where T : class
    {
        var made = new T?[count];
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 64 },
            async (i, _) => made[i] = await connect(i));
        // A server on few cores turns part of a connection storm away: those try again, a few at a time.
        var failed = Enumerable.Range(0, count).Where(i => made[i] is null).ToList();
        await Parallel.ForEachAsync(failed, new ParallelOptions { MaxDegreeOfParallelism = 4 }, async (i, _) => made[i] = await connect(i));
        return [.. made.OfType<T>()];
    }

    // Polling is fine here: this is a benchmark with a wall clock, not a test.
    private async Task WaitForQuietAsync()
    {
        long last = -1;
        var watch = Stopwatch.StartNew();
        while (latency.Count != last && watch.Elapsed < TimeSpan.FromSeconds(8))
        {
            last = latency.Count;
            await Task.Delay(250);
        }
    }
}
