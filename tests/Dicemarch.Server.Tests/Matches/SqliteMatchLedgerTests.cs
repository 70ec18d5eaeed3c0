using Dicemarch.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Dicemarch.Server.Tests.Matches;

public sealed class SqliteMatchLedgerTests : MatchLedgerContract
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dicemarch-ledger-" + Guid.NewGuid().ToString("N"));

    private string DatabasePath => Path.Combine(folder, "dicemarch.db");

    protected override Task<(SqlGameStore? Store, string? SkipReason)> OpenStoreAsync() =>
        Task.FromResult<(SqlGameStore?, string?)>((new SqliteGameStore(DatabasePath), null));

    protected override async Task ExecuteSqlAsync(string sql)
    {
        await using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        await connection.OpenAsync();
        await connection.Command(sql).ExecuteNonQueryAsync();
    }

    protected override Task DropDatabaseAsync()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return Task.CompletedTask;
    }
}
