using System.Diagnostics.Tracing;

namespace Dicemarch.Bench.Frames;

/// <summary>
/// With --alloc-types: the runtime's allocation samples (one about every 100 KB) by type and thread,
/// while a span is measured, to find what still allocates per frame.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> samples = [];

    /// <summary>Set only while a span is measured.</summary>
    public static volatile bool Measuring;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Measuring || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string key = $"{(at >= 0 ? e.Payload![at] : "?")} (thread {e.OSThreadId})";
        lock (samples) samples[key] = samples.GetValueOrDefault(key) + 1;
    }

    public void Print()
    {
        lock (samples)
            foreach (var (type, count) in samples.OrderByDescending(kv => kv.Value).Take(30))
                Console.WriteLine($"allocation samples: {count,5}  {type}");
    }
}
