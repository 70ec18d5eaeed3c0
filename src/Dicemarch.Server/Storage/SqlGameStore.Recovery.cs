/*
 * Issues recovery tokens, tests them and spends them on a password reset. A new token ends the
 * player's earlier unused ones, so only the latest can work. Spent tokens are marked used rather
 * than deleted, which keeps them in the counts that limit new ones. A reset claims its token and
 * changes everything that hangs on the old password in one transaction. IsRecoveryTokenUsableAsync
 * reserves nothing, so ResetPasswordAsync tests the token again itself.
 */
namespace Dicemarch.Server.Storage;

public abstract partial class SqlGameStore
{
    private static readonly System.Globalization.CultureInfo Culture = System.Globalization.CultureInfo.InvariantCulture;

    public Task<bool> TryCreateRecoveryTokenAsync(string tokenHash, string playerId, DateTimeOffset now, DateTimeOffset expires, TimeSpan interval, int perDay) =>
        WriteAsync(async (connection, transaction) =>
        {
            // The account's row lock puts parallel requests in a line, so each sees the tokens made before it.
            await connection.Command(LockPlayerSql, transaction).With("@player", playerId).ExecuteScalarAsync();
            long today = 0, recent = 0;
            // Used and expired tokens count too. With an interval of 5 minutes and now at 12:00,
            // tokens made at 09:00 and 11:58 give today 2 and recent 1, which refuses the request
            // whatever perDay is. COALESCE is there because SUM over no rows is NULL.
            await using (var reader = await connection.Command(
                """
                SELECT COUNT(*), COALESCE(SUM(CASE WHEN created_at > @recent THEN 1 ELSE 0 END), 0)
                FROM recovery_tokens WHERE player_id = @player AND created_at > @day
                """, transaction)
                .With("@player", playerId).With("@recent", (now - interval).ToUnixMs()).With("@day", (now - TimeSpan.FromDays(1)).ToUnixMs())
                .ExecuteReaderAsync())
            {
                if (await reader.ReadAsync())
                    (today, recent) = (Convert.ToInt64(reader.GetValue(0), Culture), Convert.ToInt64(reader.GetValue(1), Culture));
            }
            if (today >= perDay || recent > 0) return (false, false);
            // Must come before the insert, or it would mark the new token used as well.
            await connection.Command("UPDATE recovery_tokens SET used = 1 WHERE player_id = @player AND used = 0", transaction)
                .With("@player", playerId).ExecuteNonQueryAsync();
            await connection.Command(
                "INSERT INTO recovery_tokens (token_hash, player_id, expires_at, used, created_at) VALUES (@hash, @player, @expires, 0, @now)", transaction)
                .With("@hash", tokenHash).With("@player", playerId).With("@expires", expires.ToUnixMs()).With("@now", now.ToUnixMs())
                .ExecuteNonQueryAsync();
            return (true, true);
        });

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
            // An unknown, used or expired token matches no row, so there is no player id to read
            // and nothing is kept.
            if (owner is not string playerId) return (null, false);
            // The claimed token is already used; this ends the player's remaining ones, so no
            // older link can reset the password again.
            await connection.Command("UPDATE recovery_tokens SET used = 1 WHERE player_id = @player AND used = 0", transaction)
                .With("@player", playerId).ExecuteNonQueryAsync();
            // Raising the generation, say from 4 to 5, makes GetTokenGenerationAsync answer 5, so
            // room-service tokens that carry 4 no longer match.
            await connection.Command(
                "UPDATE accounts SET password_hash = @hash, token_generation = token_generation + 1 WHERE player_id = @player", transaction)
                .With("@hash", newPasswordHash).With("@player", playerId).ExecuteNonQueryAsync();
            // Sessions opened under the old password end with it.
            await connection.Command("DELETE FROM sessions WHERE player_id = @player", transaction)
                .With("@player", playerId).ExecuteNonQueryAsync();
            // Detaches the failures as ClearLoginFailuresAsync does, but inside this transaction,
            // so it happens only if the reset does.
            await connection.Command("UPDATE login_attempts SET player_id = '' WHERE player_id = @player", transaction)
                .With("@player", playerId).ExecuteNonQueryAsync();
            return (playerId, true);
        });

    public async Task<long> GetTokenGenerationAsync(string playerId)
    {
        await using var connection = await OpenAsync();
        object? found = await connection.Command("SELECT token_generation FROM accounts WHERE player_id = @player")
            .With("@player", playerId).ExecuteScalarAsync();
        // A missing row gives null and a NULL column gives DBNull; both read as generation 0.
        return found is null or DBNull ? 0 : Convert.ToInt64(found, Culture);
    }
}
