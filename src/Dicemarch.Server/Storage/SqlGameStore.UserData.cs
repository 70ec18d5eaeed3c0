namespace Dicemarch.Server.Storage;

public abstract partial class SqlGameStore
{
    public async Task<IReadOnlyList<UserDataEntry>> GetUserDataAsync(string playerId, bool publicOnly)
    {
        await using var connection = await OpenAsync();
        string sql = "SELECT data_key, data_value, is_public, updated_at FROM user_data WHERE player_id = @player"
            + (publicOnly ? " AND is_public = 1" : "") + " ORDER BY data_key";
        await using var reader = await connection.Command(sql).With("@player", playerId).ExecuteReaderAsync();
        var entries = new List<UserDataEntry>();
        while (await reader.ReadAsync())
            entries.Add(new UserDataEntry(reader.GetString(0), reader.GetString(1), reader.GetInt32(2) != 0,
                DbCommandExtensions.FromUnixMs(reader.GetInt64(3))));
        return entries;
    }

    public virtual Task<UserDataWriteResult> UpdateUserDataAsync(string playerId, IReadOnlyList<UserDataEntry> entries, int maxEntriesPerPlayer) =>
        WriteAsync(async (connection, transaction) =>
        {
            object? owner = await connection.Command(LockPlayerSql, transaction).With("@player", playerId).ExecuteScalarAsync();
            if (owner is null or DBNull) return (UserDataWriteResult.PlayerNotFound, false);

            var upsert = connection.Command(
                """
                INSERT INTO user_data (player_id, data_key, data_value, is_public, updated_at)
                VALUES (@player, @key, @value, @public, @updated)
                ON CONFLICT (player_id, data_key) DO UPDATE
                SET data_value = excluded.data_value, is_public = excluded.is_public, updated_at = excluded.updated_at
                """, transaction)
                .With("@player", playerId).With("@key", "").With("@value", "").With("@public", 0).With("@updated", 0L);
            foreach (var entry in entries)
            {
                upsert.Parameters["@key"].Value = entry.Key;
                upsert.Parameters["@value"].Value = entry.Value;
                upsert.Parameters["@public"].Value = entry.IsPublic ? 1 : 0;
                upsert.Parameters["@updated"].Value = entry.Updated.ToUnixMs();
                await upsert.ExecuteNonQueryAsync();
            }

            // The entries the coin ledger writes do not take the player's room: a purchase must never make the next write fail.
            object? count = await connection.Command(
                "SELECT COUNT(*) FROM user_data WHERE player_id = @player AND data_key NOT IN (@coins, @chats, @emoji)", transaction)
                .With("@player", playerId).With("@coins", CoinAccountTransaction.CoinsKey).With("@chats", CoinAccountTransaction.ChatsKey)
                .With("@emoji", CoinAccountTransaction.EmojiKey).ExecuteScalarAsync();
            return Convert.ToInt64(count, System.Globalization.CultureInfo.InvariantCulture) > maxEntriesPerPlayer
                ? (UserDataWriteResult.TooManyEntries, false)
                : (UserDataWriteResult.Written, true);
        });
}
