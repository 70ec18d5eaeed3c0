using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dicemarch.Server.Storage;

namespace Dicemarch.Bench.Backend;

/// <summary>
/// The store without HTTP: profile writes (3 entries each) from N concurrent writers for S seconds,
/// and profile reads the same way. Shows what the database costs apart from the server around it.
/// </summary>
public static class StoreLoad
{
    public static async Task<int> RunAsync(string[] args)
    {
        int writers = BackendLoad.IntOption(args, "--clients", 32);
        int seconds = BackendLoad.IntOption(args, "--seconds", 5);
        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-bench-" + Guid.NewGuid().ToString("N"));
        await using var schema = await BackendLoad.PostgresSchemaAsync(args, "storebench");
        string? connection = schema?.ConnectionString;
        await using SqlGameStore store = connection is null ? new SqliteGameStore(Path.Combine(folder, "bench.db")) : new PostgresGameStore(connection);
        await store.InitializeAsync();

        var now = DateTimeOffset.UtcNow;
        string[] players = [.. Enumerable.Range(0, writers).Select(i => $"BENCH{i:00000000000}")];
        foreach (string player in players)
            await store.TryCreateAccountAsync(new Account(player, null, null, null, null, null, now));

        var duration = TimeSpan.FromSeconds(seconds);
        var writes = await MeasureAsync("store writes (3 entries)", writers, duration, async (i, n) =>
        {
            string value = n.ToString(CultureInfo.InvariantCulture);
            await store.UpdateUserDataAsync(players[i], [new("TotalEarnings", value, true, now), new("GamesPlayed", value, true, now), new("AvatarIndex", "2", true, now)], 100);
        });
        var reads = await MeasureAsync("store reads", writers, duration, (i, _) => store.GetUserDataAsync(players[(i + 1) % writers], publicOnly: true));
        var baseline = connection is null ? null : await BackendLoad.PgbenchBesideAsync(connection, writes, writers, seconds);

        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        var figures = new Dictionary<string, object>
        {
            ["database"] = connection is null ? "sqlite" : "postgres",
            ["writers"] = writers,
            ["writesPerSecond"] = Math.Round(writes.PerSecond),
            ["writeP99Ms"] = writes.P99,
            ["readsPerSecond"] = Math.Round(reads.PerSecond),
            ["readP99Ms"] = reads.P99,
        };
        BackendLoad.AddBaseline(figures, writes, baseline);
        Console.WriteLine(JsonSerializer.Serialize(figures));
        return 0;
    }

    private static Task<LoadFigures> MeasureAsync(string name, int clients, TimeSpan duration, Func<int, int, Task> call) =>
        LoadFigures.MeasureAsync(name, clients, duration, call);
}
