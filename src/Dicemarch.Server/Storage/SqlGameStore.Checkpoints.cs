namespace Dicemarch.Server.Storage;

public abstract partial class SqlGameStore : IRoomCheckpoints
{
    public Task SaveAsync(string name, string json) => WriteStatementAsync(
        """
        INSERT INTO room_checkpoints (name, state, updated_at) VALUES (@name, @state, @updated)
        ON CONFLICT (name) DO UPDATE SET state = excluded.state, updated_at = excluded.updated_at
        """, ("@name", name), ("@state", json), ("@updated", DateTimeOffset.UtcNow.ToUnixMs()));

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
