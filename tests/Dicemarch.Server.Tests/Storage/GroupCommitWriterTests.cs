/*
 * Tests GroupCommitWriter on a real SQLite file with a one-column table. Insert builds the write
 * to queue, the writer runs it on a connection from OpenAsync, and StoredAsync then reads the
 * table through a separate connection to see which rows were kept.
 */
using Dicemarch.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Dicemarch.Server.Tests.Storage;

public sealed class GroupCommitWriterTests : IAsyncLifetime
{
    /// <summary>
    /// A random name gives a test its own file, so tests cannot meet in one database.
    /// </summary>
    private readonly string path = Path.Combine(Path.GetTempPath(), "dicemarch-writer-" + Guid.NewGuid().ToString("N") + ".db");

    private async ValueTask<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        // Without pooling a closed connection lets go of the file, so DisposeAsync can delete it.
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    public async Task InitializeAsync()
    {
        await using var connection = await OpenAsync(default);
        await connection.Command("CREATE TABLE t (v INTEGER PRIMARY KEY)").ExecuteNonQueryAsync();
    }

    public Task DisposeAsync()
    {
        File.Delete(path);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Builds a write that inserts first and only then throws or returns keep. The row already
    /// exists inside the transaction, so it disappears only if the writer undoes it.
    /// </summary>
    private static Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction, Task<bool>> Insert(int value, bool keep = true, bool fail = false) =>
        async (connection, transaction) =>
        {
            await connection.Command("INSERT INTO t (v) VALUES (@v)", transaction).With("@v", value).ExecuteNonQueryAsync();
            if (fail) throw new InvalidOperationException("refused after writing");
            return keep;
        };

    private async Task<long[]> StoredAsync()
    {
        await using var connection = await OpenAsync(default);
        await using var reader = await connection.Command("SELECT v FROM t ORDER BY v").ExecuteReaderAsync();
        var values = new List<long>();
        while (await reader.ReadAsync()) values.Add(reader.GetInt64(0));
        return [.. values];
    }

    [Fact]
    public async Task Each_write_of_a_batch_succeeds_or_is_undone_alone()
    {
        var writer = new GroupCommitWriter(OpenAsync);
        await using (writer)
        {
            // Queued together, so they share batches; each must keep its own outcome.
            var writes = Enumerable.Range(1, 60).Select(v => writer.EnqueueAsync(Insert(v, keep: v % 3 != 0, fail: v % 5 == 0))).ToArray();
            // The empty continuation absorbs failures, so this waits for the whole set without
            // throwing and the outcomes can be examined one by one.
            await Task.WhenAll(writes.Select(w => w.ContinueWith(_ => { }, TaskScheduler.Default)));

            for (int v = 1; v <= 60; v++)
            {
                // Multiples of 5 throw, 15 included. A multiple of 3 such as 9 returns false,
                // which undoes its row but still completes without an error.
                if (v % 5 == 0) Assert.IsType<InvalidOperationException>(writes[v - 1].Exception?.InnerException);
                else Assert.True(writes[v - 1].IsCompletedSuccessfully);
            }
            // A failed write does not disturb the next batch either.
            await writer.EnqueueAsync(Insert(100));
        }
        // Rows 1, 2, 4, 7, 8 and so on remain, 32 in number, followed by the later 100.
        long[] expected = [.. Enumerable.Range(1, 60).Where(v => v % 3 != 0 && v % 5 != 0).Select(v => (long)v), 100];
        Assert.Equal(expected, await StoredAsync());
    }

    [Fact]
    public async Task A_write_queued_after_disposal_fails_instead_of_hanging()
    {
        var writer = new GroupCommitWriter(OpenAsync);
        await writer.DisposeAsync();
        await Assert.ThrowsAsync<ObjectDisposedException>(() => writer.EnqueueAsync(Insert(1)));
    }
}
