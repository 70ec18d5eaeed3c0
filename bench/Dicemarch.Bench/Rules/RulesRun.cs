/*
 * Plays seeded bot matches directly on RulesMatch, without scenes or a device, and prints speed,
 * averages and win shares as text and as one JSON line. Run calls Play twice: once to warm up,
 * with the figures thrown away, and once between readings of the wall clock, the thread's CPU time
 * and its allocation counter. Both calls are synchronous, which the two per-thread readings depend
 * on: work moved to another thread would drop out of them. The figures are held in a MatchFigures,
 * whose violation list and virtual time stay unused here.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dicemarch.Bench.Frames;
using Dicemarch.Bench.Matches;
using Dicemarch.Game.board;

namespace Dicemarch.Bench.Rules;

/// <summary>
/// Whole bot matches on the board rules alone, on this one thread, with the figures of the matches
/// verb: how fast the rules play, and that they play the same.
/// </summary>
public static class RulesRun
{
    public const string Usage = "rules [--count N] [--mode Classic|Master|Quick] [--seats 2|4] [--seed S] [--alloc-types]";

    /// <summary>
    /// Answers the process exit code: 2 for bad options, 1 when any match reached the turn limit, 0
    /// otherwise.
    /// </summary>
    public static int Run(string[] args)
    {
        var options = MatchOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"rules: {error}");
            Console.Error.WriteLine("usage: Dicemarch.Bench " + Usage);
            return 2;
        }
        // A warm-up round first, so the figures are of jitted code.
        Play(options with { Count = Math.Min(options.Count, 200) }, out _);
        // Created after the warm-up and only on request; without the flag it stays null and the
        // later Print is skipped. The parser steps over the flag, so it is looked up in args here.
        using var sampler = args.Contains("--alloc-types") ? new AllocationSampler() : null;
        AllocationSampler.Measuring = sampler is not null;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var cpuBefore = ThreadCpu.Now();
        // Started last and stopped first of the readings, so the wall time spans little besides
        // Play itself.
        var clock = Stopwatch.StartNew();
        var figures = Play(options, out int unfinished);
        clock.Stop();
        double cpuSeconds = (ThreadCpu.Now() - cpuBefore).TotalSeconds;
        AllocationSampler.Measuring = false;
        sampler?.Print();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // One unfinished match is enough to hold back all the figures: averages over only the
        // matches that ended would leave out the longest ones.
        if (unfinished > 0)
        {
            Console.Error.WriteLine($"rules: {unfinished} matches reached {RulesMatch.TurnLimit} turns without ending");
            return 1;
        }

        double seconds = clock.Elapsed.TotalSeconds;
        double perMatch(double total) => Math.Round(total / Math.Max(1, figures.Matches), 2);
        // The floor of 1e-9 seconds prevents a division by zero. For example, 1000 matches in 0.5
        // s give 2000 matches per second.
        double rate = Math.Round(figures.Matches / Math.Max(seconds, 1e-9), 1);
        // On a busy machine the thread waits for a core: its own CPU time is the fairer clock.
        double cpuRate = Math.Round(figures.Matches / Math.Max(cpuSeconds, 1e-9), 1);
        // Share of first places for each turn position, to three decimals: 26 wins in 100 matches
        // give 0.26.
        var wins = figures.Wins.Select(w => Math.Round(w / (double)Math.Max(1, figures.Matches), 3)).ToArray();
        Console.WriteLine($"{figures.Matches} matches, {options.Seats} seats, {options.Mode}, seed {options.Seed}, in {seconds:F3} s on one thread: {rate.ToString(CultureInfo.InvariantCulture)} matches/s ({cpuRate.ToString(CultureInfo.InvariantCulture)} per second of the thread's CPU time, {cpuSeconds:F3} s)");
        Console.WriteLine($"per match: {perMatch(figures.Turns)} turns, {perMatch(figures.Rolls)} rolls, {perMatch(figures.Moves)} moves, {perMatch(figures.Captures)} captures, {perMatch(allocated)} bytes allocated");
        Console.WriteLine($"ended on a board that could not change: {figures.FrozenEnds}; ended repeating (bots only): {figures.RepeatingEnds}");
        Console.WriteLine($"first place by seat (turn order): {string.Join(", ", wins.Select((w, i) => $"seat {i} {w:P1}"))}");
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            verb = "rules",
            mode = options.Mode.ToString(),
            seats = options.Seats,
            matches = figures.Matches,
            seconds = Math.Round(seconds, 3),
            matchesPerSecond = rate,
            matchesPerCpuSecond = cpuRate,
            turnsPerMatch = perMatch(figures.Turns),
            rollsPerMatch = perMatch(figures.Rolls),
            movesPerMatch = perMatch(figures.Moves),
            capturesPerMatch = perMatch(figures.Captures),
            bytesAllocatedPerMatch = perMatch(allocated),
            frozenBoardEnds = figures.FrozenEnds,
            repeatingEnds = figures.RepeatingEnds,
            winShareBySeat = wins,
        }));
        return 0;
    }

    /// <summary>
    /// Plays options.Count matches and adds up those that ended; the others are only counted in
    /// unfinished.
    /// </summary>
    private static MatchFigures Play(MatchOptions options, out int unfinished)
    {
        var figures = new MatchFigures(options.Seats);
        // A single generator runs through all the matches, so each one starts where the last left
        // off and their order matters. Every call seeds it anew, so the warm-up and the measured
        // round start from the same seed.
        var random = new Random(options.Seed);
        unfinished = 0;
        for (int i = 0; i < options.Count; i++)
        {
            var match = new RulesMatch(options.Mode, options.Seats, random);
            // A match that hit the turn limit has no winner to record, so it is left out of every
            // total, Matches included, and the averages cover finished matches only.
            if (!match.Play()) { unfinished++; continue; }
            figures.Matches++;
            figures.Turns += match.Turns;
            figures.Rolls += match.Rolls;
            figures.Moves += match.Moves;
            figures.Captures += match.Captures;
            if (match.EndedFrozen) figures.FrozenEnds++;
            if (match.EndedInCycle) figures.RepeatingEnds++;
            figures.Wins[match.WinnerTurnPosition]++;
        }
        return figures;
    }
}
