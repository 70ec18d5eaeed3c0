using System.Data.Common;

namespace Dicemarch.Server.Storage;

/// <summary>
/// The store over any ADO.NET database that speaks the portable SQL of <see cref="GameSchema"/>.
/// Reads open a pooled connection of their own; writes go through <see cref="WriteAsync{T}"/>,
/// which each database runs its own way.
/// </summary>
public abstract partial class SqlGameStore : IGameStore
{
    /// <summary>Opens a connection set up for durable writes.</summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken = default);

    /// <summary>Starts a transaction that takes the write lock at once where the database has one.</summary>
    protected virtual async ValueTask<DbTransaction> BeginAsync(DbConnection connection) =>
        await connection.BeginTransactionAsync();

    /// <summary>
    /// Runs <paramref name="work"/> in a transaction and returns once it is durable. The work keeps
    /// its changes when it answers Keep = true and has them undone otherwise; if it throws, its
    /// changes are undone and the exception reaches the caller. It must use only the connection
    /// and transaction it is given.
    /// </summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<(T Result, bool Keep)>> work);

    /// <summary>Run first in a write transaction on one player's rows; serialises concurrent writers of that player.</summary>
    protected abstract string LockPlayerSql { get; }

    /// <summary>Run first in the migration transaction so that two servers starting together do not both migrate.</summary>
    protected abstract string? LockSchemaSql { get; }

    public virtual async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var transaction = await BeginAsync(connection);
        if (LockSchemaSql is not null)
            await connection.Command(LockSchemaSql, transaction).ExecuteNonQueryAsync(cancellationToken);
        await connection.Command(GameSchema.VersionTable, transaction).ExecuteNonQueryAsync(cancellationToken);
        object? found = await connection.Command("SELECT MAX(version) FROM schema_version", transaction).ExecuteScalarAsync(cancellationToken);
        int current = found is null or DBNull ? 0 : Convert.ToInt32(found, System.Globalization.CultureInfo.InvariantCulture);
        if (current > GameSchema.LatestVersion)
            throw new InvalidOperationException(
                $"The database has schema version {current}, newer than this server's {GameSchema.LatestVersion}; run a newer server.");
        for (int version = current + 1; version <= GameSchema.LatestVersion; version++)
        {
            foreach (string statement in GameSchema.Migrations[version - 1])
                await connection.Command(statement, transaction).ExecuteNonQueryAsync(cancellationToken);
            await connection.Command("INSERT INTO schema_version (version) VALUES (@version)", transaction)
                .With("@version", version).ExecuteNonQueryAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
    }

    public abstract ValueTask DisposeAsync();

    /// <summary>The schema version recorded in the database.</summary>
    public async Task<int> GetSchemaVersionAsync()
    {
        await using var connection = await OpenAsync();
        object? found = await connection.Command("SELECT MAX(version) FROM schema_version").ExecuteScalarAsync();
        return found is null or DBNull ? 0 : Convert.ToInt32(found, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>One statement as a write of its own; returns the rows it changed.</summary>
    private Task<int> WriteStatementAsync(string sql, params (string Name, object? Value)[] parameters) =>
        WriteAsync(async (connection, transaction) =>
        {
            var command = connection.Command(sql, transaction);
            foreach (var (name, value) in parameters) command.With(name, value);
            return (await command.ExecuteNonQueryAsync(), true);
        });
}
