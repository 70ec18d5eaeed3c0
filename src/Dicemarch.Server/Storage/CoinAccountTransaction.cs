using System.Data.Common;
using System.Globalization;

namespace Dicemarch.Server.Storage;

/// <summary>
/// One player's coin account inside a store transaction that holds the player's lock. Each entry
/// changes the balance and the profile's "Coins" with it; an account without a ledger yet opens with
/// the balance its profile held.
/// </summary>
public sealed class CoinAccountTransaction
{
    public const string CoinsKey = "Coins";
    public const string ChatsKey = "Chats";
    public const string EmojiKey = "Emoji";
    /// <summary>The reference of the entry that carries a balance from before the ledger.</summary>
    public const string CarriedOver = "carried-over";

    private readonly DbConnection connection;
    private readonly DbTransaction transaction;
    private long entryCount;
    private long? lastFreeSpin;

    private CoinAccountTransaction(DbConnection connection, DbTransaction transaction, string playerId, DateTimeOffset now, DateTimeOffset created)
    {
        this.connection = connection;
        this.transaction = transaction;
        PlayerId = playerId;
        Now = now;
        Created = created;
    }

    public string PlayerId { get; }

    public DateTimeOffset Now { get; }

    public DateTimeOffset Created { get; }

    public long Balance { get; private set; }

    /// <summary>The last free spin, or the account's creation when it took none.</summary>
    public DateTimeOffset LastFreeSpin => lastFreeSpin is { } ms ? DbCommandExtensions.FromUnixMs(ms) : Created;

    /// <summary>Opens the account of a player whose row the transaction has locked; null when the player has no account.</summary>
    public static async Task<CoinAccountTransaction?> OpenAsync(DbConnection connection, DbTransaction transaction, string playerId, DateTimeOffset now)
    {
        object? created = await connection.Command("SELECT created_at FROM accounts WHERE player_id = @player", transaction)
            .With("@player", playerId).ExecuteScalarAsync();
        if (created is null or DBNull) return null;
        var account = new CoinAccountTransaction(connection, transaction, playerId, now,
            DbCommandExtensions.FromUnixMs(Convert.ToInt64(created, CultureInfo.InvariantCulture)));
        await using (var reader = await connection.Command("SELECT balance, entry_count, last_free_spin FROM coin_accounts WHERE player_id = @player", transaction)
            .With("@player", playerId).ExecuteReaderAsync())
        {
            if (await reader.ReadAsync())
            {
                account.Balance = reader.GetInt64(0);
                account.entryCount = reader.GetInt64(1);
                account.lastFreeSpin = reader.IsDBNull(2) ? null : reader.GetInt64(2);
                return account;
            }
        }
        await connection.Command("INSERT INTO coin_accounts (player_id, balance, entry_count) VALUES (@player, 0, 0)", transaction)
            .With("@player", playerId).ExecuteNonQueryAsync();
        long carried = ReadCoins(await account.ReadUserDataAsync(CoinsKey));
        await account.AddAsync(carried, Protocol.Backend.CoinReasons.NewAccount, CarriedOver);
        return account;
    }

    /// <summary>The profile's coins as the game reads them: text that is no 32-bit number counts as 0.</summary>
    public static long ReadCoins(string? stored) =>
        int.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>
    /// Adds an entry of <paramref name="amount"/> and answers what it added: the game keeps coins in
    /// 32 bits, so a balance is held within them rather than wrapped. Nothing is written for 0.
    /// </summary>
    public async Task<long> AddAsync(long amount, string reason, string? reference)
    {
        long added = Math.Clamp(Balance + amount, int.MinValue, int.MaxValue) - Balance;
        if (added == 0) return 0;
        Balance += added;
        entryCount++;
        await connection.Command(
            "INSERT INTO coin_entries (player_id, seq, amount, reason, reference, at) VALUES (@player, @seq, @amount, @reason, @reference, @at)", transaction)
            .With("@player", PlayerId).With("@seq", entryCount).With("@amount", added).With("@reason", reason).With("@reference", reference)
            .With("@at", Now.ToUnixMs()).ExecuteNonQueryAsync();
        await connection.Command("UPDATE coin_accounts SET balance = @balance, entry_count = @count WHERE player_id = @player", transaction)
            .With("@balance", Balance).With("@count", entryCount).With("@player", PlayerId).ExecuteNonQueryAsync();
        await WriteUserDataAsync(CoinsKey, Balance.ToString(CultureInfo.InvariantCulture));
        return added;
    }

    public async Task SetLastFreeSpinAsync(DateTimeOffset at)
    {
        lastFreeSpin = at.ToUnixMs();
        await connection.Command("UPDATE coin_accounts SET last_free_spin = @at WHERE player_id = @player", transaction)
            .With("@at", lastFreeSpin).With("@player", PlayerId).ExecuteNonQueryAsync();
    }

    /// <summary>Marks <paramref name="claim"/> as taken by the player; false when it was taken before.</summary>
    public async Task<bool> TryClaimAsync(string claim) =>
        await connection.Command("INSERT INTO coin_claims (player_id, claim, at) VALUES (@player, @claim, @at) ON CONFLICT DO NOTHING", transaction)
            .With("@player", PlayerId).With("@claim", claim).With("@at", Now.ToUnixMs()).ExecuteNonQueryAsync() == 1;

    /// <summary>The profile's text of owned packs of <paramref name="key"/> ("Chats" or "Emoji"); empty without one.</summary>
    public async Task<string> PacksAsync(string key) => await ReadUserDataAsync(key) ?? "";

    /// <summary>Owned when recorded in the ledger, or listed in the profile by a purchase made before it.</summary>
    public async Task<bool> OwnsPackAsync(string key, int index)
    {
        object? owned = await connection.Command("SELECT 1 FROM owned_packs WHERE player_id = @player AND kind = @kind AND pack_index = @index", transaction)
            .With("@player", PlayerId).With("@kind", key).With("@index", index).ExecuteScalarAsync();
        return owned is not (null or DBNull) || PackText.Has(await PacksAsync(key), index);
    }

    /// <summary>Records the pack as owned and answers the profile's new text of owned packs.</summary>
    public async Task<string> AddPackAsync(string key, int index)
    {
        await connection.Command("INSERT INTO owned_packs (player_id, kind, pack_index, bought_at) VALUES (@player, @kind, @index, @at) ON CONFLICT DO NOTHING", transaction)
            .With("@player", PlayerId).With("@kind", key).With("@index", index).With("@at", Now.ToUnixMs()).ExecuteNonQueryAsync();
        string packs = PackText.Add(await PacksAsync(key), index);
        await WriteUserDataAsync(key, packs);
        return packs;
    }

    /// <summary>Marks a store token as redeemed; false when it was redeemed before.</summary>
    public async Task<bool> TryUseStoreTokenAsync(string nonce, string productId) =>
        await connection.Command("INSERT INTO store_tokens_used (nonce, player_id, product_id, used_at) VALUES (@nonce, @player, @product, @at) ON CONFLICT DO NOTHING", transaction)
            .With("@nonce", nonce).With("@player", PlayerId).With("@product", productId).With("@at", Now.ToUnixMs()).ExecuteNonQueryAsync() == 1;

    /// <summary>Marks the player's completed, unrewarded advert view as rewarded; false when there is none such.</summary>
    public async Task<bool> TryRewardAdvertViewAsync(string viewId) =>
        await connection.Command(
            "UPDATE advert_views SET rewarded = 1 WHERE view_id = @view AND player_id = @player AND completed_at IS NOT NULL AND rewarded = 0", transaction)
            .With("@view", viewId).With("@player", PlayerId).ExecuteNonQueryAsync() == 1;

    /// <summary>Entries with <paramref name="reason"/> made at or after <paramref name="since"/>.</summary>
    public async Task<int> CountEntriesSinceAsync(string reason, DateTimeOffset since) =>
        Convert.ToInt32(await connection.Command("SELECT COUNT(*) FROM coin_entries WHERE player_id = @player AND reason = @reason AND at >= @since", transaction)
            .With("@player", PlayerId).With("@reason", reason).With("@since", since.ToUnixMs()).ExecuteScalarAsync(), CultureInfo.InvariantCulture);

    /// <summary>Whether the player held a seat of the refereed match.</summary>
    public async Task<bool> PlayedMatchAsync(string matchId) =>
        await connection.Command("SELECT 1 FROM match_seats WHERE match_id = @match AND player_id = @player AND is_bot = 0", transaction)
            .With("@match", matchId).With("@player", PlayerId).ExecuteScalarAsync() is not (null or DBNull);

    /// <summary>Whether the social-network stand-in holds app request <paramref name="requestId"/>, sent by the social account linked to the player.</summary>
    public async Task<bool> SentAppRequestAsync(string requestId) =>
        await connection.Command(
            """
            SELECT 1 FROM social_app_requests r JOIN accounts a ON a.social_id = r.sender_id
            WHERE r.request_id = @request AND a.player_id = @player
            """, transaction)
            .With("@request", requestId).With("@player", PlayerId).ExecuteScalarAsync() is not (null or DBNull);

    /// <summary>
    /// Marks the app request as rewarded; false when it was rewarded before, to this account or another
    /// one the social account was linked to since.
    /// </summary>
    public async Task<bool> TryRewardInviteAsync(string requestId) =>
        await connection.Command("INSERT INTO invite_rewards (request_id, player_id, rewarded_at) VALUES (@request, @player, @at) ON CONFLICT DO NOTHING", transaction)
            .With("@request", requestId).With("@player", PlayerId).With("@at", Now.ToUnixMs()).ExecuteNonQueryAsync() == 1;

    private async Task<string?> ReadUserDataAsync(string key) =>
        await connection.Command("SELECT data_value FROM user_data WHERE player_id = @player AND data_key = @key", transaction)
            .With("@player", PlayerId).With("@key", key).ExecuteScalarAsync() as string;

    // A new entry is public like the rest of the profile; an existing one keeps its permission.
    private Task WriteUserDataAsync(string key, string value) =>
        connection.Command(
            """
            INSERT INTO user_data (player_id, data_key, data_value, is_public, updated_at)
            VALUES (@player, @key, @value, 1, @updated)
            ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, updated_at = excluded.updated_at
            """, transaction)
            .With("@player", PlayerId).With("@key", key).With("@value", value).With("@updated", Now.ToUnixMs()).ExecuteNonQueryAsync();
}
