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

    /// <summary>False when the player id, custom id, e-mail or social id is already taken; nothing is stored then.</summary>
    Task<bool> TryCreateAccountAsync(Account account);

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

    Task CreateRecoveryTokenAsync(string tokenHash, string playerId, DateTimeOffset expires);

    /// <summary>True when the token exists, is unused and unexpired at <paramref name="now"/>.</summary>
    Task<bool> IsRecoveryTokenUsableAsync(string tokenHash, DateTimeOffset now);

    /// <summary>
    /// In one transaction: uses up the token, sets the new password hash and ends the account's
    /// sessions. Returns the player id, or null when the token is unknown, used or expired.
    /// </summary>
    Task<string?> ResetPasswordAsync(string tokenHash, string newPasswordHash, DateTimeOffset now);

    /// <summary>Records a log-in attempt and returns how many are recorded for the player since <paramref name="since"/>, this one included.</summary>
    Task<int> RecordLoginAttemptAsync(string playerId, string attemptId, DateTimeOffset at, DateTimeOffset since);

    /// <summary>Forgets an attempt that succeeded or was refused before its password was checked.</summary>
    Task ForgetLoginAttemptAsync(string attemptId);

    /// <summary>Deletes expired sessions and recovery tokens and log-in attempts older than <paramref name="attemptsBefore"/>.</summary>
    Task PurgeExpiredAsync(DateTimeOffset now, DateTimeOffset attemptsBefore);
}
