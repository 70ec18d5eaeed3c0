namespace Dicemarch.Server.Storage;

/// <summary>
/// Everything the server keeps: accounts, user data, friends, sessions, recovery tokens and log-in
/// attempts. Every method returns once the change is durable.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the schema, or upgrades it to the version this server knows.</summary>
    Task InitializeAsync(CancellationToken cancellationToken = default);

    Task<Account?> FindAccountAsync(string playerId);
    Task<Account?> FindAccountByCustomIdAsync(string customId);
    /// <summary>Looks the address up as given; callers pass it normalised (trimmed, lower case).</summary>
    Task<Account?> FindAccountByEmailAsync(string email);
    Task<Account?> FindAccountBySocialIdAsync(string socialId);

    /// <summary>
    /// False when the player id, custom id, e-mail or social id is already taken; nothing is stored then.
    /// The account starts with <paramref name="startingCoins"/> as its first coin entry, in the same transaction.
    /// </summary>
    Task<bool> TryCreateAccountAsync(Account account, long startingCoins = 0);

    Task<bool> SetDisplayNameAsync(string playerId, string displayName);

    /// <summary>Links <paramref name="socialId"/> to the player, taking it from any other account.</summary>
    Task LinkSocialIdAsync(string playerId, string socialId);

    Task<IReadOnlyList<UserDataEntry>> GetUserDataAsync(string playerId, bool publicOnly);

    /// <summary>Inserts or replaces every entry in one transaction; all or nothing.</summary>
    Task<UserDataWriteResult> UpdateUserDataAsync(string playerId, IReadOnlyList<UserDataEntry> entries, int maxEntriesPerPlayer);

    Task<FriendAddResult> AddFriendAsync(string playerId, string friendPlayerId, DateTimeOffset now);
    Task<bool> RemoveFriendAsync(string playerId, string friendPlayerId);
    /// <summary>The player's friends in the order they were added.</summary>
    Task<IReadOnlyList<FriendEntry>> GetFriendsAsync(string playerId);

    Task CreateSessionAsync(SessionRecord session);
    Task<SessionRecord?> FindSessionAsync(string ticketHash);
    Task ExtendSessionAsync(string ticketHash, DateTimeOffset expires);

    /// <summary>
    /// In one transaction: unless the player already had a token made within <paramref name="interval"/>
    /// or <paramref name="perDay"/> within a day before <paramref name="now"/>, ends the player's unused
    /// tokens and stores this one. False when refused; nothing changes then.
    /// </summary>
    Task<bool> TryCreateRecoveryTokenAsync(string tokenHash, string playerId, DateTimeOffset now, DateTimeOffset expires, TimeSpan interval, int perDay);

    /// <summary>True when the token exists, is unused and unexpired at <paramref name="now"/>.</summary>
    Task<bool> IsRecoveryTokenUsableAsync(string tokenHash, DateTimeOffset now);

    /// <summary>
    /// In one transaction: uses up the token and every other token of the account, sets the new
    /// password hash, ends the account's sessions and log-in failures and moves its token
    /// generation on. Returns the player id, or null when the token is unknown, used or expired.
    /// </summary>
    Task<string?> ResetPasswordAsync(string tokenHash, string newPasswordHash, DateTimeOffset now);

    /// <summary>The generation room-service tokens of the player must carry; 0 for a player without an account.</summary>
    Task<long> GetTokenGenerationAsync(string playerId);

    /// <summary>Failed log-ins since <paramref name="since"/> of the account (none when it is null) and from the client address.</summary>
    Task<LoginFailureCounts> CountLoginFailuresAsync(string? accountKey, string clientKey, DateTimeOffset since);

    /// <summary>Records one failed log-in; <paramref name="accountKey"/> is null when no account has the name tried.</summary>
    Task RecordLoginFailureAsync(string? accountKey, string clientKey, DateTimeOffset at);

    /// <summary>Forgets the account's failed log-ins, after a log-in succeeded; they still count for their client addresses.</summary>
    Task ClearLoginFailuresAsync(string accountKey);

    /// <summary>
    /// Deletes expired sessions, log-in failures older than <paramref name="attemptsBefore"/> and expired
    /// recovery tokens made before it (kept that long to count the mails of a day), and coin operation ids
    /// older than <see cref="SqlGameStore.CoinOperationRetention"/>.
    /// </summary>
    Task PurgeExpiredAsync(DateTimeOffset now, DateTimeOffset attemptsBefore);
}
