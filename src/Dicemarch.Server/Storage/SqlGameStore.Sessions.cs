namespace Dicemarch.Server.Storage;

public abstract partial class SqlGameStore
{
    public Task CreateSessionAsync(SessionRecord session) =>
        WriteStatementAsync("INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES (@hash, @player, @expires)",
            ("@hash", session.TicketHash), ("@player", session.PlayerId), ("@expires", session.Expires.ToUnixMs()));

    public async Task<SessionRecord?> FindSessionAsync(string ticketHash)
    {
        await using var connection = await OpenAsync();
        await using var reader = await connection.Command("SELECT player_id, expires_at FROM sessions WHERE ticket_hash = @hash")
            .With("@hash", ticketHash).ExecuteReaderAsync();
        return await reader.ReadAsync()
            ? new SessionRecord(ticketHash, reader.GetString(0), DbCommandExtensions.FromUnixMs(reader.GetInt64(1)))
            : null;
    }

    public Task ExtendSessionAsync(string ticketHash, DateTimeOffset expires) =>
        WriteStatementAsync("UPDATE sessions SET expires_at = @expires WHERE ticket_hash = @hash",
            ("@expires", expires.ToUnixMs()), ("@hash", ticketHash));

    public Task CreateRecoveryTokenAsync(string tokenHash, string playerId, DateTimeOffset expires) =>
        WriteStatementAsync("INSERT INTO recovery_tokens (token_hash, player_id, expires_at, used) VALUES (@hash, @player, @expires, 0)",
            ("@hash", tokenHash), ("@player", playerId), ("@expires", expires.ToUnixMs()));

    public async Task<bool> IsRecoveryTokenUsableAsync(string tokenHash, DateTimeOffset now)
    {
        await using var connection = await OpenAsync();
        object? found = await connection.Command("SELECT 1 FROM recovery_tokens WHERE token_hash = @hash AND used = 0 AND expires_at > @now")
            .With("@hash", tokenHash).With("@now", now.ToUnixMs()).ExecuteScalarAsync();
        return found is not null and not DBNull;
    }

    public Task<string?> ResetPasswordAsync(string tokenHash, string newPasswordHash, DateTimeOffset now) =>
        WriteAsync<string?>(async (connection, transaction) =>
        {
            // One statement claims the token, so two pages posting the same link cannot both succeed.
            object? owner = await connection.Command(
                "UPDATE recovery_tokens SET used = 1 WHERE token_hash = @hash AND used = 0 AND expires_at > @now RETURNING player_id", transaction)
                .With("@hash", tokenHash).With("@now", now.ToUnixMs()).ExecuteScalarAsync();
            if (owner is not string playerId) return (null, false);
            await connection.Command("UPDATE accounts SET password_hash = @hash WHERE player_id = @player", transaction)
                .With("@hash", newPasswordHash).With("@player", playerId).ExecuteNonQueryAsync();
            await connection.Command("DELETE FROM sessions WHERE player_id = @player", transaction)
                .With("@player", playerId).ExecuteNonQueryAsync();
            await connection.Command("DELETE FROM login_attempts WHERE player_id = @player", transaction)
                .With("@player", playerId).ExecuteNonQueryAsync();
            return (playerId, true);
        });

    public Task<int> RecordLoginAttemptAsync(string playerId, string attemptId, DateTimeOffset at, DateTimeOffset since) =>
        WriteAsync(async (connection, transaction) =>
        {
            // The account's row lock puts concurrent attempts in a line, so each counts all that came before it.
            await connection.Command(LockPlayerSql, transaction).With("@player", playerId).ExecuteScalarAsync();
            await connection.Command("INSERT INTO login_attempts (attempt_id, player_id, attempted_at) VALUES (@id, @player, @at)", transaction)
                .With("@id", attemptId).With("@player", playerId).With("@at", at.ToUnixMs()).ExecuteNonQueryAsync();
            object? count = await connection.Command("SELECT COUNT(*) FROM login_attempts WHERE player_id = @player AND attempted_at > @since", transaction)
                .With("@player", playerId).With("@since", since.ToUnixMs()).ExecuteScalarAsync();
            return (Convert.ToInt32(count, System.Globalization.CultureInfo.InvariantCulture), true);
        });

    public Task ForgetLoginAttemptAsync(string attemptId) =>
        WriteStatementAsync("DELETE FROM login_attempts WHERE attempt_id = @id", ("@id", attemptId));

    public async Task PurgeExpiredAsync(DateTimeOffset now, DateTimeOffset attemptsBefore)
    {
        await WriteStatementAsync("DELETE FROM sessions WHERE expires_at <= @now", ("@now", now.ToUnixMs()));
        await WriteStatementAsync("DELETE FROM recovery_tokens WHERE expires_at <= @now", ("@now", now.ToUnixMs()));
        await WriteStatementAsync("DELETE FROM login_attempts WHERE attempted_at <= @before", ("@before", attemptsBefore.ToUnixMs()));
    }
}
