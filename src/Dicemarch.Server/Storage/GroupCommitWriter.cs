using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Dicemarch.Server.Storage;

/// <summary>
/// The one writer of a SQLite file. SQLite lets one transaction write at a time and each commit
/// costs a sync to disk, so writes that arrive together share a transaction: each runs inside a
/// savepoint of its own (undone alone when it fails or asks to), and one commit makes the whole
/// batch durable before any of its callers hears back.
/// </summary>
public sealed class GroupCommitWriter : IAsyncDisposable
{
    public const int MaxBatch = 256;

    private readonly Func<CancellationToken, ValueTask<SqliteConnection>> open;
    private readonly Channel<PendingWrite> queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task loop;

    public GroupCommitWriter(Func<CancellationToken, ValueTask<SqliteConnection>> open)
    {
        this.open = open;
        loop = Task.Run(RunAsync);
    }

    /// <summary>Completes once the write is committed, or with the exception that undid it.</summary>
    public Task EnqueueAsync(Func<DbConnection, DbTransaction, Task<bool>> run)
    {
        var write = new PendingWrite(run, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        return queue.Writer.TryWrite(write) ? write.Done.Task : Task.FromException(new ObjectDisposedException(nameof(GroupCommitWriter)));
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop;
    }

    private async Task RunAsync()
    {
        SqliteConnection? connection = null;
        var batch = new List<PendingWrite>(MaxBatch);
        var failures = new Exception?[MaxBatch];
        try
        {
            while (await queue.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && queue.Reader.TryRead(out var write)) batch.Add(write);
                try
                {
                    if (connection is null)
                    {
                        connection = await open(CancellationToken.None);
                        connection.CacheCommands();
                    }
                    await using var transaction = connection.BeginTransaction(deferred: false);
                    for (int i = 0; i < batch.Count; i++)
                        failures[i] = await RunInSavepointAsync(batch[i], connection, transaction);
                    await transaction.CommitAsync();
                    for (int i = 0; i < batch.Count; i++)
                    {
                        if (failures[i] is { } failure) batch[i].Done.TrySetException(failure);
                        else batch[i].Done.TrySetResult();
                    }
                }
                catch (Exception e)
                {
                    // The transaction itself failed (disk, lock held elsewhere too long): nothing of the batch is stored.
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

    private static async Task<Exception?> RunInSavepointAsync(PendingWrite write, SqliteConnection connection, DbTransaction transaction)
    {
        await connection.Command("SAVEPOINT write", transaction).ExecuteNonQueryAsync();
        Exception? failure = null;
        bool keep;
        try
        {
            keep = await write.Run(connection, transaction);
        }
        catch (Exception e)
        {
            failure = e;
            keep = false;
        }
        if (!keep) await connection.Command("ROLLBACK TO write", transaction).ExecuteNonQueryAsync();
        await connection.Command("RELEASE write", transaction).ExecuteNonQueryAsync();
        return failure;
    }
}
