using System.Globalization;
using System.Text.Json;

namespace Dicemarch.Bench.Lobby;

/// <summary>
/// The lobby at scale: random joins among many open rooms and JoinLobby's whole list, on this build
/// and, with --baseline, on another build's server in the same run.
/// </summary>
public static class LobbyVerb
{
    public static async Task<int> RunAsync(string[] args)
    {
        var options = LobbyOptions.Parse(args);
        var run = new LobbyRun(options, Console.Out);
        Console.WriteLine($"lobby: {options.Rooms} rooms, {options.Joins} joins, {options.Parallel} joiners at once, {Environment.ProcessorCount} cores, load {Load()}");
        var search = CandidateSearch.Run(LobbyRun.MatchKeys, LobbyRun.SizeOf, options.Rooms, options.Joins * 5);
        Console.WriteLine($"in process, the room for a random join: by the index {search.Index}; by a scan of every room {search.Scan}");
        var direct = await DirectoryJoins.RunAsync(LobbyRun.MatchKeys, LobbyRun.SizeOf, options.Rooms, options.Joins);
        Console.WriteLine($"in process, a random join through the server's room directory: {direct}");
        var figures = new List<LobbyFigures>();
        if (options.Baseline is { } baseline && !options.BaselineLast) figures.Add(await run.RunAsync("baseline", baseline));
        figures.Add(await run.RunAsync("this build", null));
        if (options.Baseline is { } last && options.BaselineLast) figures.Add(await run.RunAsync("baseline", last));

        Console.WriteLine();
        Console.WriteLine($"{"",-34}" + string.Concat(figures.Select(f => $"{f.Server,22}")));
        Row("random join p50 (ms)", f => f.Join.P50);
        Row("random join p99 (ms)", f => f.Join.P99);
        Row("no-op call p50 (ms)", f => f.NoOp.P50);
        Row("no-op call p99 (ms)", f => f.NoOp.P99);
        Row("join minus no-op, p50 (ms)", f => f.JoinOverNoOp.P50);
        Row("join minus no-op, p99 (ms)", f => f.JoinOverNoOp.P99);
        Row($"join p50, {options.Parallel} at once (ms)", f => f.ParallelJoin.P50);
        Row($"join p99, {options.Parallel} at once (ms)", f => f.ParallelJoin.P99);
        Row("JoinLobby p50 (ms)", f => f.LobbyJoin.P50);
        Row("JoinLobby p99 (ms)", f => f.LobbyJoin.P99);
        Row("JoinLobby server CPU (ms)", f => f.LobbyJoinCpuMilliseconds);
        Row("whole list (KB)", f => f.ListBytes / 1024.0);
        Row($"{options.Burst} JoinLobby at once (ms)", f => f.BurstMilliseconds);
        Row("failed joins", f => f.FailedJoins);
        Console.WriteLine($"load after: {Load()}");
        Console.WriteLine(JsonSerializer.Serialize(new { verb = "lobby", search, direct, runs = figures }, JsonSerializerOptions.Web));
        return 0;

        void Row(string name, Func<LobbyFigures, double> value) =>
            Console.WriteLine($"{name,-34}" + string.Concat(figures.Select(f => string.Create(CultureInfo.InvariantCulture, $"{value(f),22:0.000}"))));
    }

    private static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }
}
