using Dicemarch.Server.Storage;
using Npgsql;

namespace Dicemarch.Server.Tests.Storage;

/// <summary>The grouped profile writes of the PostgreSQL store: what one bad write or a lost connection does to the rest.</summary>
public sealed class PostgresUserDataWriterTests : IAsyncLifetime
{
    private const string Player = "E000000000000001";
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly string application = "writer-test-" + Guid.NewGuid().ToString("N")[..12];
    private PostgresTestDatabase? database;
    private string? skipReason;
    private PostgresGameStore? store;

    public async Task InitializeAsync()
    {
        (database, skipReason) = await PostgresTestDatabase.CreateAsync();
        if (database is null) return;
        store = new PostgresGameStore(ConnectionString);
        await store.InitializeAsync();
        await store.TryCreateAccountAsync(new Account(Player, null, null, null, null, null, Now));
    }

    public async Task DisposeAsync()
    {
        if (store is not null) await store.DisposeAsync();
        if (database is not null) await database.DropAsync();
    }

    private string ConnectionString => new NpgsqlConnectionStringBuilder(database!.ConnectionString) { ApplicationName = application }.ToString();

    private PostgresGameStore Store
    {
        get
        {
            Skip.If(skipReason is not null, skipReason);
            return store!;
        }
    }

    private static UserDataEntry Entry(string key, string value) => new(key, value, true, Now);

    [SkippableFact]
    public async Task A_write_the_database_refuses_fails_alone_and_the_rest_of_its_batch_lands()
    {
        var store = Store;
        await store.UpdateUserDataAsync(Player, [Entry("Seq", "0")], 100);

        // Holding the player's row makes the writes below queue up and go together in one batch or two.
        await using var holder = new NpgsqlConnection(database!.ConnectionString);
        await holder.OpenAsync();
        var hold = await holder.BeginTransactionAsync();
        await new NpgsqlCommand($"SELECT 1 FROM accounts WHERE player_id = '{Player}' FOR UPDATE", holder, hold).ExecuteNonQueryAsync();
        var writes = Enumerable.Range(1, 30).Select(n => n switch
        {
            // PostgreSQL text holds no NUL: the database itself refuses this one.
            10 => store.UpdateUserDataAsync(Player, [Entry("Seq", "bad\0value"), Entry("Other", "x")], 100),
            20 => store.UpdateUserDataAsync(Player, [.. Enumerable.Range(0, 5).Select(k => Entry($"Extra{k}", "x"))], 4),
            _ => store.UpdateUserDataAsync(Player, [Entry("Seq", n.ToString())], 100),
        }).ToArray();
        await hold.CommitAsync();
        await Task.WhenAll(writes.Select(w => w.ContinueWith(_ => { }, TaskScheduler.Default)));

        Assert.IsType<PostgresException>(writes[9].Exception?.InnerException);
        Assert.Equal(UserDataWriteResult.TooManyEntries, await writes[19]);
        Assert.All(writes.Where((_, i) => i is not 9 and not 19), w => Assert.Equal(UserDataWriteResult.Written, w.Result));
        Assert.Equal([Entry("Seq", "30")], await store.GetUserDataAsync(Player, false));
    }

    [SkippableFact]
    public async Task A_cut_connection_fails_only_what_was_on_it_and_the_next_write_lands()
    {
        var store = Store;
        await store.UpdateUserDataAsync(Player, [Entry("Seq", "1")], 100);
        await database!.ExecuteAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = '{application}'", admin: true);

        // The lane learns of the cut on its next batch, which fails unacknowledged; the one after opens a new connection.
        var afterCut = await Record.ExceptionAsync(() => store.UpdateUserDataAsync(Player, [Entry("Seq", "2")], 100));
        Assert.True(afterCut is null or NpgsqlException, $"unexpected {afterCut}");
        Assert.Equal(UserDataWriteResult.Written, await store.UpdateUserDataAsync(Player, [Entry("Seq", "3")], 100));
        // Read on a connection of its own: the store's pooled readers were cut too.
        await using var reader = new NpgsqlConnection(database.ConnectionString);
        await reader.OpenAsync();
        Assert.Equal("3", await new NpgsqlCommand($"SELECT data_value FROM user_data WHERE player_id = '{Player}' AND data_key = 'Seq'", reader).ExecuteScalarAsync());
    }

    [SkippableFact]
    public async Task A_write_after_the_store_is_closed_fails_instead_of_hanging()
    {
        var store = Store;
        await store.DisposeAsync();
        this.store = null;
        await Assert.ThrowsAsync<ObjectDisposedException>(() => store.UpdateUserDataAsync(Player, [Entry("Seq", "1")], 100));
    }
}
