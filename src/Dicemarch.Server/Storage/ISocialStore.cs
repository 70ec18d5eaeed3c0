namespace Dicemarch.Server.Storage;

/// <summary>
/// What the social-network stand-in keeps, in the same database as the game's accounts so that it
/// can tell which social accounts have played. Every method returns once the change is durable.
/// </summary>
public interface ISocialStore
{
    /// <summary>False when the id or the name (compared by <see cref="SocialAccountRecord.NameKey"/>) is taken.</summary>
    Task<bool> TryCreateSocialAccountAsync(SocialAccountRecord account);

    Task<SocialAccountRecord?> FindSocialAccountAsync(string socialId);

    Task<SocialAccountRecord?> FindSocialAccountByNameAsync(string nameKey);

    Task CreateSocialTokenAsync(SocialTokenRecord token);

    Task<SocialTokenRecord?> FindSocialTokenAsync(string tokenHash);

    /// <summary>Links the two accounts both ways; false when they were friends already.</summary>
    Task<bool> AddSocialFriendsAsync(string socialId, string friendId, DateTimeOffset now);

    Task<int> CountSocialFriendsAsync(string socialId);

    /// <summary>The account's friends that no game account is linked to yet, by name.</summary>
    Task<IReadOnlyList<SocialAccountRecord>> GetInvitableFriendsAsync(string socialId, int limit);

    /// <summary>Of <paramref name="candidates"/>, those that are friends of the account.</summary>
    Task<IReadOnlySet<string>> FilterSocialFriendsAsync(string socialId, IReadOnlyList<string> candidates);

    Task RecordAppRequestAsync(string requestId, string senderId, IReadOnlyList<string> recipients, string message, DateTimeOffset now);

    Task<IReadOnlyList<SocialAppRequestRecord>> GetAppRequestsSentAsync(string senderId);

    Task RecordPostAsync(SocialPostRecord post);

    Task<IReadOnlyList<SocialPostRecord>> GetPostsAsync(string socialId);

    Task PurgeExpiredSocialTokensAsync(DateTimeOffset now);
}
