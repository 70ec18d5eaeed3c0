using Npgsql;

namespace Dicemarch.Server.Storage;

/// <summary>
/// Profile writes on PostgreSQL, committed in groups on a few lanes. A player always maps to the
/// same lane, whose writes commit in the order they came, so one player's writes are never
/// reordered; the lanes run side by side because one PostgreSQL backend executes one statement at
/// a time, and a single lane would leave the database's other cores idle.
/// </summary>
public sealed class PostgresUserDataWriter : IAsyncDisposable
{
    public const int LaneCount = 8;

    private readonly PostgresUserDataLane[] lanes;

    public PostgresUserDataWriter(NpgsqlDataSource dataSource) =>
        lanes = [.. Enumerable.Range(0, LaneCount).Select(_ => new PostgresUserDataLane(dataSource))];

    public Task<UserDataWriteResult> WriteAsync(string playerId, IReadOnlyList<UserDataEntry> entries, int maxEntriesPerPlayer)
    {
        var write = new UserDataWrite(playerId, entries, maxEntriesPerPlayer);
        lanes[(uint)StringComparer.Ordinal.GetHashCode(playerId) % LaneCount].Enqueue(write);
        return write.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var lane in lanes) await lane.DisposeAsync();
    }
}
