namespace Dicemarch.Server.Storage;

public abstract partial class SqlGameStore : IRoomCheckpoints
{
    public Task SaveAsync(string name, string json, IReadOnlyCollection<string>? heldSeats = null) => WriteStatementAsync(
        """
        INSERT INTO room_checkpoints (name, state, seats, updated_at) VALUES (@name, @state, @seats, @updated)
        ON CONFLICT (name) DO UPDATE SET state = excluded.state, seats = excluded.seats, updated_at = excluded.updated_at
        """, ("@name", name), ("@state", json), ("@seats", SeatList(heldSeats)), ("@updated", DateTimeOffset.UtcNow.ToUnixMs()));

    public async Task<string?> FindByHeldSeatAsync(string playerId)
    {
        await using var connection = await OpenAsync();
        // The list is " id id " so that one id never matches inside another; LIKE's wildcards in an id are escaped.
        string pattern = "% " + playerId.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + " %";
        return await connection.Command("SELECT name FROM room_checkpoints WHERE seats LIKE @pattern ESCAPE '\\' ORDER BY updated_at DESC LIMIT 1")
            .With("@pattern", pattern).ExecuteScalarAsync() as string;
    }

    private static string SeatList(IReadOnlyCollection<string>? players) =>
        players is null || players.Count == 0 ? "" : " " + string.Join(" ", players) + " ";

    public async Task<string?> LoadAsync(string name)
    {
        await using var connection = await OpenAsync();
        return await connection.Command("SELECT state FROM room_checkpoints WHERE name = @name").With("@name", name).ExecuteScalarAsync() as string;
    }

    public Task DeleteAsync(string name) => WriteStatementAsync("DELETE FROM room_checkpoints WHERE name = @name", ("@name", name));

    public async Task<IReadOnlyList<(string Name, string Json)>> ListAsync()
    {
        await using var connection = await OpenAsync();
        await using var reader = await connection.Command("SELECT name, state FROM room_checkpoints ORDER BY name").ExecuteReaderAsync();
        var checkpoints = new List<(string, string)>();
        while (await reader.ReadAsync()) checkpoints.Add((reader.GetString(0), reader.GetString(1)));
        return checkpoints;
    }
}
