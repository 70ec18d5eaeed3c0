using System.Data.Common;
using Npgsql;

namespace Dicemarch.Server.Storage;

/// <summary>The store for more than one server process: PostgreSQL through a pooled Npgsql data source.</summary>
public sealed class PostgresGameStore : SqlGameStore
{
    // Any fixed number; taken for the length of the migration transaction only.
    private const long SchemaLockKey = 0x44696365;

    private readonly NpgsqlDataSource dataSource;
    private readonly NpgsqlDataSource writerSource;
    private readonly PostgresUserDataWriter userDataWriter;

    public PostgresGameStore(string connectionString)
    {
        dataSource = NpgsqlDataSource.Create(connectionString);
        // The profile writer's few long-lived connections run the same statements all day: prepared once each.
        writerSource = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString) { MaxAutoPrepare = 8, AutoPrepareMinUsages = 2 });
        userDataWriter = new PostgresUserDataWriter(writerSource);
    }

    protected override string LockPlayerSql => "SELECT player_id FROM accounts WHERE player_id = @player FOR UPDATE";

    protected override string? LockSchemaSql => $"SELECT pg_advisory_xact_lock({SchemaLockKey})";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken = default) =>
        await dataSource.OpenConnectionAsync(cancellationToken);

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<(T Result, bool Keep)>> work)
    {
        // PostgreSQL takes concurrent writers and groups their commits itself.
        await using var connection = await OpenAsync();
        await using var transaction = await BeginAsync(connection);
        var (result, keep) = await work(connection, transaction);
        if (keep) await transaction.CommitAsync();
        else await transaction.RollbackAsync();
        return result;
    }

    public override Task<UserDataWriteResult> UpdateUserDataAsync(string playerId, IReadOnlyList<UserDataEntry> entries, int maxEntriesPerPlayer) =>
        userDataWriter.WriteAsync(playerId, entries, maxEntriesPerPlayer);

    public override async ValueTask DisposeAsync()
    {
        await userDataWriter.DisposeAsync();
        await writerSource.DisposeAsync();
        await dataSource.DisposeAsync();
    }
}
