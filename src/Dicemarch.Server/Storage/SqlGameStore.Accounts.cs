using System.Data.Common;

namespace Dicemarch.Server.Storage;

public abstract partial class SqlGameStore
{
    /// <summary>
    /// ReadAccount reads these by position and the INSERT lists its values in the same order, so a
    /// column added or moved here must change in both.
    /// </summary>
    private const string AccountColumns = "player_id, custom_id, email, password_hash, social_id, display_name, created_at";

    public Task<Account?> FindAccountAsync(string playerId) => FindAccountWhereAsync("player_id", playerId);

    public Task<Account?> FindAccountByCustomIdAsync(string customId) => FindAccountWhereAsync("custom_id", customId);

    public Task<Account?> FindAccountByEmailAsync(string email) => FindAccountWhereAsync("email", email);

    public Task<Account?> FindAccountBySocialIdAsync(string socialId) => FindAccountWhereAsync("social_id", socialId);

    // column is always one of the literals above, never outside input.
    private async Task<Account?> FindAccountWhereAsync(string column, string value)
    {
        await using var connection = await OpenAsync();
        await using var reader = await connection.Command($"SELECT {AccountColumns} FROM accounts WHERE {column} = @value")
            .With("@value", value).ExecuteReaderAsync();
        return await reader.ReadAsync() ? ReadAccount(reader) : null;
    }

    private static Account ReadAccount(DbDataReader reader) => new(
        reader.GetString(0),
        reader.GetNullableString(1),
        reader.GetNullableString(2),
        reader.GetNullableString(3),
        reader.GetNullableString(4),
        reader.GetNullableString(5),
        DbCommandExtensions.FromUnixMs(reader.GetInt64(6)));

    public Task<bool> TryCreateAccountAsync(Account account, long startingCoins = 0) =>
        WriteAsync(async (connection, transaction) =>
        {
            int inserted = await connection.Command(
                $"INSERT INTO accounts ({AccountColumns}) VALUES (@player, @custom, @email, @hash, @social, @name, @created) ON CONFLICT DO NOTHING", transaction)
                .With("@player", account.PlayerId).With("@custom", account.CustomId).With("@email", account.Email)
                .With("@hash", account.PasswordHash).With("@social", account.SocialId).With("@name", account.DisplayName)
                .With("@created", account.Created.ToUnixMs()).ExecuteNonQueryAsync();
            if (inserted != 1) return (false, false);
            var coins = await CoinAccountTransaction.OpenAsync(connection, transaction, account.PlayerId, account.Created)
                ?? throw new InvalidOperationException("The account just made is missing.");
            await coins.AddAsync(startingCoins, Protocol.Backend.CoinReasons.NewAccount, null);
            return (true, true);
        });

    public async Task<bool> SetDisplayNameAsync(string playerId, string displayName) =>
        await WriteStatementAsync("UPDATE accounts SET display_name = @name WHERE player_id = @player",
            ("@name", displayName), ("@player", playerId)) == 1;

    public Task LinkSocialIdAsync(string playerId, string socialId) =>
        WriteAsync(async (connection, transaction) =>
        {
            // The other holder loses the id before the player gets it, so two accounts never hold
            // it at once. The player_id test leaves a link the player already has untouched.
            await connection.Command("UPDATE accounts SET social_id = NULL WHERE social_id = @social AND player_id <> @player", transaction)
                .With("@social", socialId).With("@player", playerId).ExecuteNonQueryAsync();
            await connection.Command("UPDATE accounts SET social_id = @social WHERE player_id = @player", transaction)
                .With("@social", socialId).With("@player", playerId).ExecuteNonQueryAsync();
            // The second value tells WriteAsync to keep both updates; the first is only a filler
            // result.
            return (true, true);
        });
}
