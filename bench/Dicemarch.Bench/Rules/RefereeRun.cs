using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dicemarch.Bench.Matches;

namespace Dicemarch.Bench.Rules;

/// <summary>
/// Whole refereed matches on one thread: two humans whose devices answer at once (a roll, the first
/// pawn that may move, the hand-over) and two bots the referee plays. The figure is the referee's cost
/// per sequenced event, in the thread's CPU time and bytes allocated, which a room pays per event.
/// </summary>
public static class RefereeRun
{
    public const string Usage = "referee [--count N] [--mode Classic|Master|Quick] [--seed S]";

    public static int Run(string[] args)
    {
        var options = MatchOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"referee: {error}");
            Console.Error.WriteLine("usage: Dicemarch.Bench " + Usage);
            return 2;
        }
        Play(options with { Count = Math.Min(options.Count, 100) }, out _, out _);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var cpuBefore = ThreadCpu.Now();
        var clock = Stopwatch.StartNew();
        long events = Play(options, out long requests, out int unfinished);
        clock.Stop();
        double cpuSeconds = (ThreadCpu.Now() - cpuBefore).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (unfinished > 0)
        {
            Console.Error.WriteLine($"referee: {unfinished} matches did not end");
            return 1;
        }
        double perEventMicros = Math.Round(cpuSeconds * 1e6 / Math.Max(1, events), 3);
        double perEventBytes = Math.Round(allocated / (double)Math.Max(1, events), 1);
        double eventsPerMatch = Math.Round(events / (double)options.Count, 1);
        Console.WriteLine($"{options.Count} refereed matches (2 humans, 2 bots), {options.Mode}, seed {options.Seed}: {events} events from {requests} calls in {clock.Elapsed.TotalSeconds:F3} s ({cpuSeconds:F3} s of the thread's CPU)");
        Console.WriteLine($"per event: {perEventMicros.ToString(CultureInfo.InvariantCulture)} us CPU, {perEventBytes.ToString(CultureInfo.InvariantCulture)} bytes allocated; {eventsPerMatch.ToString(CultureInfo.InvariantCulture)} events per match");
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            verb = "referee",
            mode = options.Mode.ToString(),
            matches = options.Count,
            events,
            calls = requests,
            seconds = Math.Round(clock.Elapsed.TotalSeconds, 3),
            cpuSeconds = Math.Round(cpuSeconds, 3),
            cpuMicrosPerEvent = perEventMicros,
            bytesPerEvent = perEventBytes,
            eventsPerMatch,
        }));
        return 0;
    }

    private static long Play(MatchOptions options, out long calls, out int unfinished)
    {
        var random = new Random(options.Seed);
        long events = 0;
        calls = 0;
        unfinished = 0;
        string[] seats = ["_BOT1", "_BOT2", "alice", "bob"];
        for (int m = 0; m < options.Count; m++)
        {
            var values = new int[100];
            var delays = new float[100];
            for (int i = 0; i < 100; i++) (values[i], delays[i]) = (random.Next(1, 7), 2f + (float)random.NextDouble() * 0.5f);
            var seed = new byte[MatchDice.SeedBytes];
            random.NextBytes(seed);
            var referee = new MatchReferee(new RefereeSetup(options.Mode, seats, random.Next(4), new BotScript(values, delays), seed));
            var t = TimeSpan.Zero;
            referee.Ready(2, t);
            referee.Ready(3, t);
            for (int step = 0; step < 1_000_000 && !referee.IsOver; step++)
            {
                var answer = InstantHumans.Step(referee, ref t);
                calls++;
                events += answer.Events.Count;
            }
            if (!referee.IsOver) unfinished++;
        }
        return events;
    }
}
