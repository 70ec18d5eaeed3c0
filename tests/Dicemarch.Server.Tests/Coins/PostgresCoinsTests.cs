using Dicemarch.Server.Tests.Backend;
using Dicemarch.Server.Tests.Storage;

namespace Dicemarch.Server.Tests.Coins;

public sealed class PostgresCoinsTests : CoinsContract
{
    private PostgresTestDatabase? database;

    protected override async Task<(string? PostgresConnection, string? SkipReason)> DatabaseAsync()
    {
        (database, string? skip) = await PostgresTestDatabase.CreateAsync();
        return (database?.ConnectionString, skip);
    }

    protected override Task ExecuteSqlAsync(TestServer server, string sql) => database!.ExecuteAsync(sql);

    protected override Task DropDatabaseAsync() => database?.DropAsync() ?? Task.CompletedTask;
}
