using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Storage;

namespace Dicemarch.Server.Tests.Matches;

public sealed class PostgresMatchLedgerTests : MatchLedgerContract
{
    private PostgresTestDatabase? database;
    private string? skipReason;

    protected override async Task<(SqlGameStore? Store, string? SkipReason)> OpenStoreAsync()
    {
        if (database is null && skipReason is null) (database, skipReason) = await PostgresTestDatabase.CreateAsync();
        return database is null ? (null, skipReason) : (new PostgresGameStore(database.ConnectionString), null);
    }

    // Some tests reach the database behind the store's back before they touch the store, which would skip them.
    protected override Task ExecuteSqlAsync(string sql)
    {
        Skip.If(database is null, skipReason);
        return database.ExecuteAsync(sql);
    }

    protected override Task DropDatabaseAsync() => database?.DropAsync() ?? Task.CompletedTask;
}
