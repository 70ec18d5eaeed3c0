using Npgsql;

namespace Dicemarch.Server.Tests.Storage;

/// <summary>
/// The PostgreSQL server named by DICEMARCH_TEST_POSTGRES (see .ci/postgres.sh). Each test gets a
/// schema of its own in it. Without the variable, or when the server does not answer, the tests
/// are skipped, unless DICEMARCH_REQUIRE_POSTGRES=1 makes that a failure.
/// </summary>
public sealed class PostgresTestDatabase
{
    private PostgresTestDatabase(string connectionString, string schema)
    {
        AdminConnectionString = connectionString;
        Schema = schema;
        ConnectionString = new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema }.ToString();
    }

    public string AdminConnectionString { get; }

    public string Schema { get; }

    /// <summary>Connects with the test's schema as the search path, so the store's tables land there.</summary>
    public string ConnectionString { get; }

    private static bool Required => Environment.GetEnvironmentVariable("DICEMARCH_REQUIRE_POSTGRES") == "1";

    /// <summary>A fresh schema, or null with the reason to skip.</summary>
    public static async Task<(PostgresTestDatabase? Database, string? SkipReason)> CreateAsync()
    {
        string? connectionString = Environment.GetEnvironmentVariable("DICEMARCH_TEST_POSTGRES");
        if (string.IsNullOrWhiteSpace(connectionString))
            return Required
                ? throw new InvalidOperationException("DICEMARCH_REQUIRE_POSTGRES=1 but DICEMARCH_TEST_POSTGRES is not set.")
                : (null, "DICEMARCH_TEST_POSTGRES is not set.");
        var database = new PostgresTestDatabase(connectionString, "test_" + Guid.NewGuid().ToString("N"));
        try
        {
            await database.ExecuteAsync($"CREATE SCHEMA {database.Schema}", admin: true);
        }
        catch (Exception e) when (!Required && e is NpgsqlException or TimeoutException)
        {
            return (null, "PostgreSQL does not answer: " + e.Message);
        }
        return (database, null);
    }

    public async Task ExecuteAsync(string sql, bool admin = false)
    {
        await using var connection = new NpgsqlConnection(admin ? AdminConnectionString : ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public Task DropAsync()
    {
        NpgsqlConnection.ClearAllPools();
        return ExecuteAsync($"DROP SCHEMA IF EXISTS {Schema} CASCADE", admin: true);
    }
}
