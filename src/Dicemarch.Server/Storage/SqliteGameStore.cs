using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dicemarch.Server.Storage;

/// <summary>
/// The default store: one SQLite file in WAL mode, every commit synced to disk before it returns.
/// Reads run in parallel on pooled connections; writes go through one <see cref="GroupCommitWriter"/>.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string connectionString;
    private readonly Lock gate = new();
    private GroupCommitWriter? writer;

    public SqliteGameStore(string databasePath)
    {
        DatabasePath = databasePath;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Writers queue on the file lock; a busy database is retried for this long before failing.
            DefaultTimeout = 30,
        }.ToString();
    }

    public string DatabasePath { get; }

    protected override string LockPlayerSql => "SELECT player_id FROM accounts WHERE player_id = @player";

    // BEGIN IMMEDIATE already holds the database's only write lock.
    protected override string? LockSchemaSql => null;

    public override async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(DatabasePath))!);
        // SQLite gives the -wal and -shm files the mode of the database file, so an owner-only
        // file keeps all three private; older ones are fixed here too.
        OwnerOnlyFiles.CreateFile(DatabasePath);
        foreach (string suffix in (string[])["-wal", "-shm", "-journal"]) OwnerOnlyFiles.RestrictFile(DatabasePath + suffix);
        await using (var connection = await OpenAsync(cancellationToken))
            await connection.Command("PRAGMA journal_mode=WAL").ExecuteNonQueryAsync(cancellationToken);
        await base.InitializeAsync(cancellationToken);
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<(T Result, bool Keep)>> work)
    {
        GroupCommitWriter current;
        lock (gate) current = writer ??= new GroupCommitWriter(OpenSqliteAsync);
        T result = default!;
        await current.EnqueueAsync(async (connection, transaction) =>
        {
            (result, bool keep) = await work(connection, transaction);
            return keep;
        });
        return result;
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken = default) =>
        await OpenSqliteAsync(cancellationToken);

    private async ValueTask<SqliteConnection> OpenSqliteAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            // Per connection, and pooled connections keep them: FULL makes each WAL commit durable.
            await connection.Command("PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON").ExecuteNonQueryAsync(cancellationToken);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override ValueTask<DbTransaction> BeginAsync(DbConnection connection) =>
        // Deferred transactions that read first and write later can fail with SQLITE_BUSY mid-way;
        // taking the write lock up front makes writers simply queue.
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    public override async ValueTask DisposeAsync()
    {
        GroupCommitWriter? current;
        lock (gate) (current, writer) = (writer, null);
        if (current is not null) await current.DisposeAsync();
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
