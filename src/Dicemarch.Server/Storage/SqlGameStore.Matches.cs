using System.Data.Common;
using System.Globalization;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Matches;

namespace Dicemarch.Server.Storage;

public abstract partial class SqlGameStore : IMatchStore
{
    private const string ExpiredMatches =
        "(ended_at IS NOT NULL AND ended_at < @before) OR (ended_at IS NULL AND started_at < @before)";

    public Task RecordMatchStartAsync(StartedMatch match) =>
        WriteAsync(async (connection, transaction) =>
        {
            int inserted = await connection.Command(
                """
                INSERT INTO matches (match_id, room_name, kind, mode, stake, started_at)
                VALUES (@match, @room, @kind, @mode, @stake, @started) ON CONFLICT DO NOTHING
                """, transaction)
                .With("@match", match.MatchId).With("@room", match.RoomName).With("@kind", match.Kind).With("@mode", match.Mode)
                .With("@stake", match.Stake).With("@started", match.StartedAt.ToUnixMs()).ExecuteNonQueryAsync();
            if (inserted == 0) return (0, false);
            foreach (var seat in match.Seats)
                await connection.Command(
                    "INSERT INTO match_seats (match_id, seat, player_id, is_bot) VALUES (@match, @seat, @player, @bot)", transaction)
                    .With("@match", match.MatchId).With("@seat", seat.Seat).With("@player", seat.PlayerId).With("@bot", seat.IsBot ? 1 : 0)
                    .ExecuteNonQueryAsync();
            return (inserted, true);
        });

    public Task<SeatSettlement> ChargeStakeAsync(string matchId, int seat, string playerId, IReadOnlyList<UserDataChange> changes, DateTimeOffset now) =>
        SettleSeatOnceAsync(matchId, seat, playerId, changes, now, "charged = 1", "charged = 0");

    public Task<SeatSettlement> PaySeatAsync(string matchId, int seat, string playerId, int place, long coins, IReadOnlyList<UserDataChange> changes, DateTimeOffset now) =>
        SettleSeatOnceAsync(matchId, seat, playerId, changes, now, "paid = 1, place = @place, coins_won = @coins", "paid = 0",
            command => command.With("@place", place).With("@coins", coins));

    // The seat's mark and the player's values change in one transaction, so a crash or a second call can never settle it twice.
    private Task<SeatSettlement> SettleSeatOnceAsync(string matchId, int seat, string playerId, IReadOnlyList<UserDataChange> changes,
        DateTimeOffset now, string set, string unsettled, Action<DbCommand>? bind = null) =>
        WriteAsync(async (connection, transaction) =>
        {
            object? owner = await connection.Command(LockPlayerSql, transaction).With("@player", playerId).ExecuteScalarAsync();
            if (owner is null or DBNull) return (SeatSettlement.PlayerNotFound, false);

            const string seatOfPlayer = "match_id = @match AND seat = @seat AND player_id = @player AND is_bot = 0";
            var mark = connection.Command($"UPDATE match_seats SET {set} WHERE {seatOfPlayer} AND {unsettled}", transaction)
                .With("@match", matchId).With("@seat", seat).With("@player", playerId);
            bind?.Invoke(mark);
            if (await mark.ExecuteNonQueryAsync() == 0)
            {
                object? known = await connection.Command($"SELECT 1 FROM match_seats WHERE {seatOfPlayer}", transaction)
                    .With("@match", matchId).With("@seat", seat).With("@player", playerId).ExecuteScalarAsync();
                return (known is null or DBNull ? SeatSettlement.SeatNotFound : SeatSettlement.AlreadySettled, false);
            }
            CoinAccountTransaction? coins = null;
            foreach (var change in changes)
            {
                if (change.Key != CoinAccountTransaction.CoinsKey)
                {
                    await AddToUserDataAsync(connection, transaction, playerId, change, now);
                    continue;
                }
                coins ??= await CoinAccountTransaction.OpenAsync(connection, transaction, playerId, now);
                await coins!.AddAsync(change.Amount, change.Reason ?? CoinReasons.Gift, matchId);
            }
            return (SeatSettlement.Settled, true);
        });

    private static async Task AddToUserDataAsync(DbConnection connection, DbTransaction transaction, string playerId, UserDataChange change, DateTimeOffset now)
    {
        object? stored = await connection.Command("SELECT data_value FROM user_data WHERE player_id = @player AND data_key = @key", transaction)
            .With("@player", playerId).With("@key", change.Key).ExecuteScalarAsync();
        // Read as the game reads it: text that is no 32-bit number counts as 0; the sum is kept in 32 bits rather than wrapped.
        int current = int.TryParse(stored as string, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;
        long sum = Math.Clamp(current + change.Amount, int.MinValue, int.MaxValue);
        // A new entry is public like the rest of the profile; an existing one keeps its permission.
        await connection.Command(
            """
            INSERT INTO user_data (player_id, data_key, data_value, is_public, updated_at)
            VALUES (@player, @key, @value, 1, @updated)
            ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, updated_at = excluded.updated_at
            """, transaction)
            .With("@player", playerId).With("@key", change.Key).With("@value", sum.ToString(CultureInfo.InvariantCulture))
            .With("@updated", now.ToUnixMs()).ExecuteNonQueryAsync();
    }

    public Task<bool> RecordMatchEndAsync(MatchRecordEnd end) =>
        WriteAsync(async (connection, transaction) =>
        {
            int updated = await connection.Command(
                """
                UPDATE matches SET ended_at = @ended, finishing_order = @order, seed = @seed, replay = @replay
                WHERE match_id = @match AND ended_at IS NULL
                """, transaction)
                .With("@ended", end.EndedAt.ToUnixMs()).With("@order", string.Join(',', end.FinishingOrder.Select(s => s.ToString(CultureInfo.InvariantCulture))))
                .With("@seed", end.Seed).With("@replay", end.ReplayJson).With("@match", end.MatchId).ExecuteNonQueryAsync();
            if (updated == 0) return (false, false);
            for (int seat = 0; seat < end.SeatNames.Count; seat++)
                await connection.Command("UPDATE match_seats SET display_name = @name WHERE match_id = @match AND seat = @seat", transaction)
                    .With("@name", end.SeatNames[seat]).With("@match", end.MatchId).With("@seat", seat).ExecuteNonQueryAsync();
            for (int i = 0; i < end.FinishingOrder.Count; i++)
                await connection.Command("UPDATE match_seats SET place = @place WHERE match_id = @match AND seat = @seat AND place IS NULL", transaction)
                    .With("@place", i + 1).With("@match", end.MatchId).With("@seat", end.FinishingOrder[i]).ExecuteNonQueryAsync();
            return (true, true);
        });

    public async Task<string?> FindPlayerNameAsync(string playerId)
    {
        await using var connection = await OpenAsync();
        await using var reader = await connection.Command(
            """
            SELECT d.data_value, a.display_name FROM accounts a
            LEFT JOIN user_data d ON d.player_id = a.player_id AND d.data_key = @key
            WHERE a.player_id = @player
            """).With("@key", PlayerNames.UserDataKey).With("@player", playerId).ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return null;
        string? profileName = reader.GetNullableString(0), accountName = reader.GetNullableString(1);
        return !string.IsNullOrEmpty(profileName) ? profileName : string.IsNullOrEmpty(accountName) ? null : accountName;
    }

    public async Task<string?> FindReplayAsync(string matchId, DateTimeOffset endedSince)
    {
        await using var connection = await OpenAsync();
        object? replay = await connection.Command("SELECT replay FROM matches WHERE match_id = @match AND ended_at >= @since")
            .With("@match", matchId).With("@since", endedSince.ToUnixMs()).ExecuteScalarAsync();
        return replay as string;
    }

    public async Task<IReadOnlyList<PlayedMatchRecord>> GetRecentMatchesAsync(string playerId, DateTimeOffset endedSince, int limit)
    {
        await using var connection = await OpenAsync();
        await using var reader = await connection.Command(
            """
            SELECT m.match_id, m.ended_at, m.kind, s.place, s.coins_won FROM match_seats s JOIN matches m ON m.match_id = s.match_id
            WHERE s.player_id = @player AND s.is_bot = 0 AND m.ended_at >= @since
            ORDER BY m.ended_at DESC, m.match_id LIMIT @limit
            """).With("@player", playerId).With("@since", endedSince.ToUnixMs()).With("@limit", limit).ExecuteReaderAsync();
        var matches = new List<PlayedMatchRecord>();
        while (await reader.ReadAsync())
            matches.Add(new PlayedMatchRecord(reader.GetString(0), DbCommandExtensions.FromUnixMs(reader.GetInt64(1)), reader.GetString(2),
                reader.IsDBNull(3) ? 0 : reader.GetInt32(3), reader.IsDBNull(4) ? 0 : reader.GetInt64(4)));
        return matches;
    }

    public Task<int> PurgeMatchesAsync(DateTimeOffset before) =>
        WriteAsync(async (connection, transaction) =>
        {
            long cutoff = before.ToUnixMs();
            await connection.Command($"DELETE FROM match_seats WHERE match_id IN (SELECT match_id FROM matches WHERE {ExpiredMatches})", transaction)
                .With("@before", cutoff).ExecuteNonQueryAsync();
            int deleted = await connection.Command($"DELETE FROM matches WHERE {ExpiredMatches}", transaction)
                .With("@before", cutoff).ExecuteNonQueryAsync();
            return (deleted, true);
        });
}
