using System.Security.Cryptography;

namespace Dicemarch.Server.Storage;

public abstract partial class SqlGameStore
{
    // Failures of names no account has are kept under this key: they count for the client address only.
    private const string NoAccount = "";

    public async Task<LoginFailureCounts> CountLoginFailuresAsync(string? accountKey, string clientKey, DateTimeOffset since)
    {
        await using var connection = await OpenAsync();
        // One failure can count in both numbers. The bound is exclusive: with since at 1000 ms, an
        // attempt at 1000 is left out and one at 1001 counts.
        await using var reader = await connection.Command(
            """
            SELECT (SELECT COUNT(*) FROM login_attempts WHERE player_id = @player AND player_id <> '' AND attempted_at > @since),
                   (SELECT COUNT(*) FROM login_attempts WHERE client_key = @client AND attempted_at > @since)
            """)
            .With("@player", accountKey ?? NoAccount).With("@client", clientKey).With("@since", since.ToUnixMs()).ExecuteReaderAsync();
        await reader.ReadAsync();
        return new LoginFailureCounts(Convert.ToInt32(reader.GetValue(0), Culture), Convert.ToInt32(reader.GetValue(1), Culture));
    }

    /// <summary>
    /// The random id keeps failures of the same account, client and millisecond as separate rows.
    /// </summary>
    public Task RecordLoginFailureAsync(string? accountKey, string clientKey, DateTimeOffset at) =>
        WriteStatementAsync("INSERT INTO login_attempts (attempt_id, player_id, attempted_at, client_key) VALUES (@id, @player, @at, @client)",
            ("@id", Convert.ToHexString(RandomNumberGenerator.GetBytes(16))), ("@player", accountKey ?? NoAccount),
            ("@at", at.ToUnixMs()), ("@client", clientKey));

    // Detached from the account rather than deleted: they still count against the address they came from.
    public Task ClearLoginFailuresAsync(string accountKey) =>
        WriteStatementAsync("UPDATE login_attempts SET player_id = '' WHERE player_id = @player", ("@player", accountKey));

    public async Task PurgeExpiredAsync(DateTimeOffset now, DateTimeOffset attemptsBefore)
    {
        await WriteStatementAsync("DELETE FROM sessions WHERE expires_at <= @now", ("@now", now.ToUnixMs()));
        await WriteStatementAsync("DELETE FROM recovery_tokens WHERE expires_at <= @now AND created_at <= @before",
            ("@now", now.ToUnixMs()), ("@before", attemptsBefore.ToUnixMs()));
        await WriteStatementAsync("DELETE FROM login_attempts WHERE attempted_at <= @before", ("@before", attemptsBefore.ToUnixMs()));
        await WriteStatementAsync("DELETE FROM coin_operations WHERE at <= @before", ("@before", (now - CoinOperationRetention).ToUnixMs()));
    }
}
