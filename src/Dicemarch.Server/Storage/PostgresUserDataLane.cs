using System.Data;
using System.Runtime.ExceptionServices;
using System.Threading.Channels;
using Npgsql;

namespace Dicemarch.Server.Storage;

/// <summary>
/// One lane of <see cref="PostgresUserDataWriter"/>: the writes that queue up while a commit is on
/// its way go together in the next one, sent as one batch in one round trip (begin, lock the
/// players, one statement per write, commit). A write PostgreSQL refuses fails alone: the batch is
/// rolled back and sent again without it, so the others are neither failed nor lost.
/// </summary>
public sealed class PostgresUserDataLane : IAsyncDisposable
{
    public const int MaxBatch = 128;

    // A deadlock or serialisation failure is the database's to retry, not a fault of any one write.
    private const int TransientAttempts = 3;

    // Locked in one order, so that a batch never deadlocks with another writer of the same players.
    public const string LockSql = "SELECT player_id FROM accounts WHERE player_id = ANY ($1) ORDER BY player_id FOR UPDATE";

    // Writes all entries, or none when the player is unknown or would keep more than its allowance:
    // $1 the player, $2 to $5 the entries' keys, values, permissions and times, $6 the keys that take no room, $7 the allowance.
    // The entries the coin ledger writes do not take the player's room: a purchase must never make the next write fail.
    public const string WriteSql =
        """
        WITH incoming (data_key, data_value, is_public, updated_at) AS (
            SELECT * FROM unnest($2::text[], $3::text[], $4::integer[], $5::bigint[])),
        owner AS (SELECT 1 FROM accounts WHERE player_id = $1),
        allowed AS (
            SELECT 1 FROM owner WHERE (
                SELECT COUNT(*) FROM (SELECT data_key FROM user_data WHERE player_id = $1 UNION SELECT data_key FROM incoming) AS kept
                WHERE data_key <> ALL ($6::text[])) <= $7),
        written AS (
            INSERT INTO user_data (player_id, data_key, data_value, is_public, updated_at)
            SELECT $1, data_key, data_value, is_public, updated_at FROM incoming WHERE EXISTS (SELECT 1 FROM allowed)
            ON CONFLICT (player_id, data_key) DO UPDATE
            SET data_value = excluded.data_value, is_public = excluded.is_public, updated_at = excluded.updated_at)
        SELECT EXISTS (SELECT 1 FROM owner), EXISTS (SELECT 1 FROM allowed)
        """;

    private static readonly string[] LedgerKeys = [CoinAccountTransaction.CoinsKey, CoinAccountTransaction.ChatsKey, CoinAccountTransaction.EmojiKey];

    private readonly NpgsqlDataSource dataSource;
    private readonly Channel<UserDataWrite> queue = Channel.CreateUnbounded<UserDataWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task loop;

    public PostgresUserDataLane(NpgsqlDataSource dataSource)
    {
        this.dataSource = dataSource;
        loop = Task.Run(RunAsync);
    }

    public void Enqueue(UserDataWrite write)
    {
        if (!queue.Writer.TryWrite(write)) write.Done.TrySetException(new ObjectDisposedException(nameof(PostgresUserDataWriter)));
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop;
    }

    private async Task RunAsync()
    {
        NpgsqlConnection? connection = null;
        var batch = new List<UserDataWrite>(MaxBatch);
        try
        {
            while (await queue.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && queue.Reader.TryRead(out var write)) batch.Add(write);
                // Woken by the first write, the lane lets the writers being answered right now queue their next
                // one too: otherwise each rides a commit of its own and waits out a whole one first.
                await Task.Yield();
                while (batch.Count < MaxBatch && queue.Reader.TryRead(out var write)) batch.Add(write);
                try
                {
                    connection ??= await dataSource.OpenConnectionAsync();
                    await CommitAsync(connection, batch);
                }
                catch (Exception e)
                {
                    // The connection or the commit itself failed: what was stored is not known, so nothing
                    // still waiting is acknowledged. The next batch starts on a fresh connection.
                    foreach (var write in batch) write.Done.TrySetException(e);
                    if (connection is not null) await connection.DisposeAsync();
                    connection = null;
                }
            }
        }
        finally
        {
            if (connection is not null) await connection.DisposeAsync();
        }
    }

    private static async Task CommitAsync(NpgsqlConnection connection, List<UserDataWrite> writes)
    {
        var pending = new List<UserDataWrite>(writes);
        var results = new UserDataWriteResult[pending.Count];
        for (int attempt = 1; pending.Count > 0; attempt++)
        {
            await using var batch = Batch(connection, pending);
            var (error, refused) = await RunOnceAsync(batch, pending.Count, results);
            if (error is null)
            {
                for (int i = 0; i < pending.Count; i++) pending[i].Done.TrySetResult(results[i]);
                return;
            }
            if (connection.State != ConnectionState.Open) ExceptionDispatchInfo.Throw(error);
            await connection.Command("ROLLBACK").ExecuteNonQueryAsync();
            if (error.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                if (attempt >= TransientAttempts) ExceptionDispatchInfo.Throw(error);
            }
            else if (refused >= 0)
            {
                pending[refused].Done.TrySetException(error);
                pending.RemoveAt(refused);
            }
            else
            {
                ExceptionDispatchInfo.Throw(error);
            }
        }
    }

    private static NpgsqlBatch Batch(NpgsqlConnection connection, List<UserDataWrite> writes)
    {
        var batch = new NpgsqlBatch(connection);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
        batch.BatchCommands.Add(new NpgsqlBatchCommand(LockSql)
        {
            Parameters = { new NpgsqlParameter<string[]> { TypedValue = [.. writes.Select(w => w.PlayerId).Distinct(StringComparer.Ordinal)] } },
        });
        foreach (var write in writes) batch.BatchCommands.Add(WriteCommand(write));
        batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        return batch;
    }

    /// <summary>Sends the batch once: no error, or PostgreSQL's error and the write it came from (-1: none of them).</summary>
    private static async Task<(PostgresException? Error, int Write)> RunOnceAsync(NpgsqlBatch batch, int writes, UserDataWriteResult[] results)
    {
        // PostgreSQL stops at the first error, so the result being read when it comes names the write that caused it.
        int at = -1;
        try
        {
            await using var reader = await batch.ExecuteReaderAsync();
            // The first result is the lock's; then one row per write.
            for (at = 0; at < writes; at++)
            {
                if (!await reader.NextResultAsync() || !await reader.ReadAsync())
                    throw new InvalidOperationException("PostgreSQL answered a profile write with no result.");
                results[at] = !reader.GetBoolean(0) ? UserDataWriteResult.PlayerNotFound
                    : !reader.GetBoolean(1) ? UserDataWriteResult.TooManyEntries
                    : UserDataWriteResult.Written;
            }
            // Reading to the end takes in COMMIT's answer: only then is the batch durable.
            at = -1;
            while (await reader.NextResultAsync()) { }
            return (null, -1);
        }
        catch (PostgresException e)
        {
            return (e, at);
        }
    }

    private static NpgsqlBatchCommand WriteCommand(UserDataWrite write)
    {
        var entries = write.Entries;
        string[] keys = new string[entries.Count], values = new string[entries.Count];
        int[] permissions = new int[entries.Count];
        long[] times = new long[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            (keys[i], values[i], permissions[i], times[i]) = (entries[i].Key, entries[i].Value, entries[i].IsPublic ? 1 : 0, entries[i].Updated.ToUnixMs());
        }
        return new NpgsqlBatchCommand(WriteSql)
        {
            Parameters =
            {
                new NpgsqlParameter<string> { TypedValue = write.PlayerId },
                new NpgsqlParameter<string[]> { TypedValue = keys },
                new NpgsqlParameter<string[]> { TypedValue = values },
                new NpgsqlParameter<int[]> { TypedValue = permissions },
                new NpgsqlParameter<long[]> { TypedValue = times },
                new NpgsqlParameter<string[]> { TypedValue = LedgerKeys },
                new NpgsqlParameter<int> { TypedValue = write.MaxEntriesPerPlayer },
            },
        };
    }
}
