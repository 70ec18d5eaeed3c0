using System.Globalization;
using System.Text.Json;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Storage;

public abstract partial class SqlGameStore : ICoinStore
{
    /// <summary>How long an operation id answers its first result; no client retries for longer.</summary>
    public static readonly TimeSpan CoinOperationRetention = TimeSpan.FromDays(30);

    public Task<CoinOperationOutcome> RunOperationAsync(string playerId, string operation, string operationId, DateTimeOffset now,
        Func<CoinAccountTransaction, Task<CoinOperationResult>> work) =>
        WriteAsync(async (connection, transaction) =>
        {
            object? owner = await connection.Command(LockPlayerSql, transaction).With("@player", playerId).ExecuteScalarAsync();
            if (owner is null or DBNull) return (new CoinOperationOutcome(CoinOperationOutcomeKind.PlayerNotFound, null), false);

            await using (var reader = await connection.Command(
                "SELECT operation, result FROM coin_operations WHERE player_id = @player AND operation_id = @id", transaction)
                .With("@player", playerId).With("@id", operationId).ExecuteReaderAsync())
            {
                if (await reader.ReadAsync())
                    return reader.GetString(0) == operation
                        ? (new CoinOperationOutcome(CoinOperationOutcomeKind.Repeated,
                            JsonSerializer.Deserialize(reader.GetString(1), BackendJsonContext.Default.CoinOperationResult)), false)
                        : (new CoinOperationOutcome(CoinOperationOutcomeKind.IdTaken, null), false);
            }

            var account = await CoinAccountTransaction.OpenAsync(connection, transaction, playerId, now)
                ?? throw new InvalidOperationException("The locked account has vanished.");
            var result = await work(account);
            await connection.Command(
                "INSERT INTO coin_operations (player_id, operation_id, operation, result, at) VALUES (@player, @id, @operation, @result, @at)", transaction)
                .With("@player", playerId).With("@id", operationId).With("@operation", operation)
                .With("@result", JsonSerializer.Serialize(result, BackendJsonContext.Default.CoinOperationResult)).With("@at", now.ToUnixMs())
                .ExecuteNonQueryAsync();
            return (new CoinOperationOutcome(CoinOperationOutcomeKind.Done, result), true);
        });

    public async Task<CoinAccountSnapshot?> GetCoinAccountAsync(string playerId, int historyLimit)
    {
        await using var connection = await OpenAsync();
        long created;
        long? balance = null, lastFreeSpin = null;
        await using (var reader = await connection.Command(
            """
            SELECT a.created_at, c.balance, c.last_free_spin FROM accounts a LEFT JOIN coin_accounts c ON c.player_id = a.player_id
            WHERE a.player_id = @player
            """).With("@player", playerId).ExecuteReaderAsync())
        {
            if (!await reader.ReadAsync()) return null;
            created = reader.GetInt64(0);
            if (!reader.IsDBNull(1)) balance = reader.GetInt64(1);
            if (!reader.IsDBNull(2)) lastFreeSpin = reader.GetInt64(2);
        }
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        await using (var reader = await connection.Command(
            "SELECT data_key, data_value FROM user_data WHERE player_id = @player AND data_key IN (@coins, @chats, @emoji)")
            .With("@player", playerId).With("@coins", CoinAccountTransaction.CoinsKey).With("@chats", CoinAccountTransaction.ChatsKey)
            .With("@emoji", CoinAccountTransaction.EmojiKey).ExecuteReaderAsync())
            while (await reader.ReadAsync()) data[reader.GetString(0)] = reader.GetString(1);

        var history = new List<CoinEntry>();
        await using (var reader = await connection.Command(
            "SELECT amount, reason, reference, at FROM coin_entries WHERE player_id = @player ORDER BY seq DESC LIMIT @limit")
            .With("@player", playerId).With("@limit", historyLimit).ExecuteReaderAsync())
            while (await reader.ReadAsync())
                history.Add(new CoinEntry(reader.GetInt64(0), reader.GetString(1), reader.GetNullableString(2), DbCommandExtensions.FromUnixMs(reader.GetInt64(3))));

        // An account that never had a coin operation still holds what its profile says; its first operation carries that over.
        return new CoinAccountSnapshot(
            balance ?? CoinAccountTransaction.ReadCoins(data.GetValueOrDefault(CoinAccountTransaction.CoinsKey)),
            data.GetValueOrDefault(CoinAccountTransaction.ChatsKey) ?? "",
            data.GetValueOrDefault(CoinAccountTransaction.EmojiKey) ?? "",
            DbCommandExtensions.FromUnixMs(lastFreeSpin ?? created),
            history);
    }

    public async Task<long> SumCoinEntriesAsync(string playerId)
    {
        await using var connection = await OpenAsync();
        object? sum = await connection.Command("SELECT SUM(amount) FROM coin_entries WHERE player_id = @player").With("@player", playerId).ExecuteScalarAsync();
        return sum is null or DBNull ? 0 : Convert.ToInt64(sum, CultureInfo.InvariantCulture);
    }

    public Task<bool> StartAdvertViewAsync(string viewId, string playerId, int seconds, DateTimeOffset now, int perHour) =>
        WriteAsync(async (connection, transaction) =>
        {
            object? owner = await connection.Command(LockPlayerSql, transaction).With("@player", playerId).ExecuteScalarAsync();
            if (owner is null or DBNull) return (false, false);
            // A day's views are enough to answer every claim; older ones only take room.
            await connection.Command("DELETE FROM advert_views WHERE player_id = @player AND started_at < @before", transaction)
                .With("@player", playerId).With("@before", (now - TimeSpan.FromDays(1)).ToUnixMs()).ExecuteNonQueryAsync();
            object? recent = await connection.Command("SELECT COUNT(*) FROM advert_views WHERE player_id = @player AND started_at >= @since", transaction)
                .With("@player", playerId).With("@since", (now - TimeSpan.FromHours(1)).ToUnixMs()).ExecuteScalarAsync();
            if (Convert.ToInt64(recent, CultureInfo.InvariantCulture) >= perHour) return (false, false);
            await connection.Command("INSERT INTO advert_views (view_id, player_id, started_at, seconds) VALUES (@view, @player, @started, @seconds)", transaction)
                .With("@view", viewId).With("@player", playerId).With("@started", now.ToUnixMs()).With("@seconds", seconds).ExecuteNonQueryAsync();
            return (true, true);
        });

    public Task<AdvertCompletion> CompleteAdvertViewAsync(string viewId, string playerId, DateTimeOffset now) =>
        WriteAsync(async (connection, transaction) =>
        {
            long started, seconds;
            bool completed;
            await using (var reader = await connection.Command(
                "SELECT started_at, seconds, completed_at FROM advert_views WHERE view_id = @view AND player_id = @player", transaction)
                .With("@view", viewId).With("@player", playerId).ExecuteReaderAsync())
            {
                if (!await reader.ReadAsync()) return (AdvertCompletion.NotFound, false);
                (started, seconds, completed) = (reader.GetInt64(0), reader.GetInt64(1), !reader.IsDBNull(2));
            }
            if (completed) return (AdvertCompletion.AlreadyCompleted, false);
            if (now.ToUnixMs() < started + seconds * 1000) return (AdvertCompletion.TooEarly, false);
            await connection.Command("UPDATE advert_views SET completed_at = @now WHERE view_id = @view AND completed_at IS NULL", transaction)
                .With("@now", now.ToUnixMs()).With("@view", viewId).ExecuteNonQueryAsync();
            return (AdvertCompletion.Completed, true);
        });
}
