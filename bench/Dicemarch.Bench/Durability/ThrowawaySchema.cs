using Npgsql;

namespace Dicemarch.Bench.Durability;

/// <summary>A PostgreSQL schema of its own for one run, so runs never see each other's rows; dropped afterwards.</summary>
public sealed class ThrowawaySchema : IAsyncDisposable
{
    private readonly string adminConnection;
    private readonly string name;

    private ThrowawaySchema(string adminConnection, string name)
    {
        this.adminConnection = adminConnection;
        this.name = name;
        ConnectionString = new NpgsqlConnectionStringBuilder(adminConnection) { SearchPath = name }.ToString();
    }

    /// <summary>The given connection with this schema as its search path.</summary>
    public string ConnectionString { get; }

    public static async Task<ThrowawaySchema> CreateAsync(string adminConnection, string prefix)
    {
        var schema = new ThrowawaySchema(adminConnection, prefix + "_" + Guid.NewGuid().ToString("N"));
        await schema.ExecuteAsync($"CREATE SCHEMA {schema.name}");
        return schema;
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync($"DROP SCHEMA IF EXISTS {name} CASCADE");
    }

    private async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(adminConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
