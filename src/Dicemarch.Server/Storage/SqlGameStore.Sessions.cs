/*
 * Keeps login sessions in a table that is looked up by ticket hash, with the expiry stored as Unix
 * milliseconds. Each write is a transaction of its own through WriteStatementAsync, while the
 * lookup opens its own connection.
 */
namespace Dicemarch.Server.Storage;

public abstract partial class SqlGameStore
{
    public Task CreateSessionAsync(SessionRecord session) =>
        WriteStatementAsync("INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES (@hash, @player, @expires)",
            ("@hash", session.TicketHash), ("@player", session.PlayerId), ("@expires", session.Expires.ToUnixMs()));

    /// <summary>
    /// Null means no row has this hash. The expiry is returned unchecked, so a caller must compare
    /// it with the clock itself.
    /// </summary>
    public async Task<SessionRecord?> FindSessionAsync(string ticketHash)
    {
        await using var connection = await OpenAsync();
        await using var reader = await connection.Command("SELECT player_id, expires_at FROM sessions WHERE ticket_hash = @hash")
            .With("@hash", ticketHash).ExecuteReaderAsync();
        return await reader.ReadAsync()
            ? new SessionRecord(ticketHash, reader.GetString(0), DbCommandExtensions.FromUnixMs(reader.GetInt64(1)))
            : null;
    }

    /// <summary>
    /// An unknown hash changes no row and raises no error.
    /// </summary>
    public Task ExtendSessionAsync(string ticketHash, DateTimeOffset expires) =>
        WriteStatementAsync("UPDATE sessions SET expires_at = @expires WHERE ticket_hash = @hash",
            ("@expires", expires.ToUnixMs()), ("@hash", ticketHash));
}
