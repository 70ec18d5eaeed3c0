using Dicemarch.Bench.Backend;
using Dicemarch.Bench.Durability;
using Dicemarch.Server.Storage;
using Npgsql;

namespace Dicemarch.Bench.Tests;

/// <summary>A one-second pgbench baseline on the store's tables: each script runs and writes what a profile write writes.</summary>
public sealed class PgbenchBaselineTests
{
    [SkippableFact]
    public async Task Each_pgbench_script_runs_on_the_stores_tables_and_writes_the_profile_entries()
    {
        string? connection = Environment.GetEnvironmentVariable("DICEMARCH_TEST_POSTGRES");
        Skip.If(string.IsNullOrWhiteSpace(connection) && Environment.GetEnvironmentVariable("DICEMARCH_REQUIRE_POSTGRES") != "1",
            "DICEMARCH_TEST_POSTGRES is not set.");
        Skip.IfNot(PgbenchBaseline.IsInstalled, $"{PgbenchBaseline.Program} is missing.");
        await using var schema = await ThrowawaySchema.CreateAsync(connection!, "test_pgbench");
        await using (var store = new PostgresGameStore(schema.ConnectionString)) await store.InitializeAsync();

        var figures = await PgbenchBaseline.RunAsync(schema.ConnectionString, clients: 2, seconds: 1);

        Assert.True(figures.SameTransactionTps > 0 && figures.StoreStatementsTps > 0 && figures.OneUpsertTps > 0, figures.ToString());
        await using var check = new NpgsqlConnection(schema.ConnectionString);
        await check.OpenAsync();
        await using var keys = new NpgsqlCommand(
            "SELECT string_agg(DISTINCT data_key, ',' ORDER BY data_key), COUNT(DISTINCT player_id) FROM user_data WHERE player_id LIKE 'PGB%'", check);
        await using var reader = await keys.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        Assert.Equal("AvatarIndex,GamesPlayed,TotalEarnings", reader.GetString(0));
        Assert.Equal(2, reader.GetInt64(1));
    }
}
