using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Dicemarch.Server.Storage;
using Npgsql;

namespace Dicemarch.Bench.Backend;

/// <summary>
/// pgbench beside the store's profile writes, on the same tables and database, with the same
/// number of clients for the same time: one 3-entry profile write per transaction written the
/// plain way (lock the player, three upserts, count the entries), the same write in the store's
/// own statements, and one bare upsert per commit.
/// Its script files are written for the run and removed after it.
/// </summary>
public static partial class PgbenchBaseline
{
    public const string Program = "/usr/bin/pgbench";

    // pgbench's clients write players of their own, so they never wait on the store's writers.
    private const string PlayerSql = "'PGB' || lpad(:client_id::text, 13, '0')";

    public sealed record Figures(double SameTransactionTps, double StoreStatementsTps, double OneUpsertTps);

    private const string SameTransaction =
        $"""
        \set n random(1, 1000000000)
        BEGIN;
        SELECT player_id FROM accounts WHERE player_id = {PlayerSql} FOR UPDATE;
        INSERT INTO user_data (player_id, data_key, data_value, is_public, updated_at) VALUES ({PlayerSql}, 'TotalEarnings', :n::text, 1, :n) ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, is_public = excluded.is_public, updated_at = excluded.updated_at;
        INSERT INTO user_data (player_id, data_key, data_value, is_public, updated_at) VALUES ({PlayerSql}, 'GamesPlayed', :n::text, 1, :n) ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, is_public = excluded.is_public, updated_at = excluded.updated_at;
        INSERT INTO user_data (player_id, data_key, data_value, is_public, updated_at) VALUES ({PlayerSql}, 'AvatarIndex', '2', 1, :n) ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, is_public = excluded.is_public, updated_at = excluded.updated_at;
        SELECT COUNT(*) FROM user_data WHERE player_id = {PlayerSql} AND data_key NOT IN ('Coins', 'Chats', 'Emoji');
        COMMIT;

        """;

    // The store's own statements for the same write, one write per transaction: what grouping adds to them.
    private static readonly string StoreStatements =
        "\\set n random(1, 1000000000)\nBEGIN;\n"
        + PostgresUserDataLane.LockSql.Replace("$1", $"ARRAY[{PlayerSql}]", StringComparison.Ordinal) + ";\n"
        + PostgresUserDataLane.WriteSql
            .Replace("$7", "100", StringComparison.Ordinal)
            .Replace("$6", "'{Coins,Chats,Emoji}'", StringComparison.Ordinal)
            .Replace("$5", "ARRAY[:n, :n, :n]", StringComparison.Ordinal)
            .Replace("$4", "'{1,1,1}'", StringComparison.Ordinal)
            .Replace("$3", "ARRAY[:n::text, :n::text, '2']", StringComparison.Ordinal)
            .Replace("$2", "'{TotalEarnings,GamesPlayed,AvatarIndex}'", StringComparison.Ordinal)
            .Replace("$1", PlayerSql, StringComparison.Ordinal) + ";\nCOMMIT;\n";

    private const string OneUpsert =
        $"""
        \set n random(1, 1000000000)
        INSERT INTO user_data (player_id, data_key, data_value, is_public, updated_at) VALUES ({PlayerSql}, 'TotalEarnings', :n::text, 1, :n) ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, is_public = excluded.is_public, updated_at = excluded.updated_at;

        """;

    public static bool IsInstalled => File.Exists(Program);

    /// <summary>Runs both scripts against the store's tables in <paramref name="connectionString"/>'s database and search path.</summary>
    public static async Task<Figures> RunAsync(string connectionString, int clients, int seconds)
    {
        await using (var connection = new NpgsqlConnection(connectionString))
        {
            await connection.OpenAsync();
            await using var accounts = new NpgsqlCommand(
                "INSERT INTO accounts (player_id, created_at) SELECT 'PGB' || lpad(i::text, 13, '0'), 0 FROM generate_series(0, @last) AS i ON CONFLICT DO NOTHING",
                connection);
            accounts.Parameters.AddWithValue("last", clients - 1);
            await accounts.ExecuteNonQueryAsync();
        }

        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-pgbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            double same = await RunScriptAsync(folder, "same-transaction.sql", SameTransaction, connectionString, clients, seconds);
            Console.WriteLine($"pgbench, the plain profile write per transaction: {same:0}/s ({clients} clients)");
            double store = await RunScriptAsync(folder, "store-statements.sql", StoreStatements, connectionString, clients, seconds);
            Console.WriteLine($"pgbench, the store's statements, one write per transaction: {store:0}/s ({clients} clients)");
            double one = await RunScriptAsync(folder, "one-upsert.sql", OneUpsert, connectionString, clients, seconds);
            Console.WriteLine($"pgbench, one upsert per commit: {one:0}/s ({clients} clients)");
            return new Figures(same, store, one);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<double> RunScriptAsync(string folder, string name, string script, string connectionString, int clients, int seconds)
    {
        string path = Path.Combine(folder, name);
        await File.WriteAllTextAsync(path, script);
        var start = new ProcessStartInfo(Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -n: no vacuum of pgbench's own tables, which this run does not use.
        foreach (string argument in (string[])["-n", "-M", "prepared", "-c", Text(clients), "-j", Text(Math.Min(clients, 8)), "-T", Text(seconds), "-f", path])
            start.ArgumentList.Add(argument);
        // libpq takes the connection from its environment, so the password never shows on a command line.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        start.Environment["PGHOST"] = builder.Host;
        start.Environment["PGPORT"] = Text(builder.Port);
        start.Environment["PGUSER"] = builder.Username;
        start.Environment["PGPASSWORD"] = builder.Password;
        start.Environment["PGDATABASE"] = builder.Database;
        if (!string.IsNullOrEmpty(builder.SearchPath)) start.Environment["PGOPTIONS"] = "-c search_path=" + builder.SearchPath;

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        var match = TpsLine().Match(await output);
        if (process.ExitCode != 0 || !match.Success)
            throw new InvalidOperationException($"pgbench failed ({process.ExitCode}): {await errors}");
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"tps = ([0-9.]+) \(without initial connection time\)")]
    private static partial Regex TpsLine();
}
