using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Backend;
using Microsoft.Data.Sqlite;

namespace Dicemarch.Server.Tests.Coins;

public sealed class SqliteCoinsTests : CoinsContract
{
    protected override Task<(string? PostgresConnection, string? SkipReason)> DatabaseAsync() => Task.FromResult<(string?, string?)>((null, null));

    protected override async Task ExecuteSqlAsync(TestServer server, string sql)
    {
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(server.Options.DataDirectory, StorageServiceExtensions.SqliteFileName),
            Pooling = false,
        }.ToString());
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }
}
