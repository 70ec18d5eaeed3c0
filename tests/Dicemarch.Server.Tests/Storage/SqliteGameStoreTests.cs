/*
 * Runs the GameStoreContract tests on SQLite, with the database file in a temporary folder of its
 * own for each test instance, and checks the file's journal mode.
 */
using Dicemarch.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Dicemarch.Server.Tests.Storage;

public sealed class SqliteGameStoreTests : GameStoreContract
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dicemarch-store-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Nothing in this class creates these folders, so opening the store has to.
    /// </summary>
    private string DatabasePath => Path.Combine(folder, "nested", "dicemarch.db");

    protected override Task<(SqlGameStore? Store, string? SkipReason)> OpenStoreAsync() =>
        Task.FromResult<(SqlGameStore?, string?)>((new SqliteGameStore(DatabasePath), null));

    protected override async Task ExecuteSqlAsync(string sql)
    {
        // Without pooling, disposing the connection closes its file handle, which could otherwise
        // block deleting the folder.
        await using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        await connection.OpenAsync();
        await connection.Command(sql).ExecuteNonQueryAsync();
    }

    protected override Task DropDatabaseAsync()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    [Fact]
    public async Task The_file_is_in_write_ahead_log_mode()
    {
        await using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        await connection.OpenAsync();
        Assert.Equal("wal", await connection.Command("PRAGMA journal_mode").ExecuteScalarAsync());
    }
}
