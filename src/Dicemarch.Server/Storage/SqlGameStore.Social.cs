/*
 * Stores social accounts, their tokens, friendships, app requests and posts. Reads open a
 * connection of their own; a write of one statement goes through WriteStatementAsync, and one of
 * several statements through WriteAsync so that they commit together. A friendship is two rows,
 * one for each direction, so queries need to filter on social_id only. Rows are read by column
 * position, so a SELECT list and the code reading it must change together. Times are stored as
 * Unix milliseconds.
 */
using System.Data.Common;

namespace Dicemarch.Server.Storage;

public abstract partial class SqlGameStore : ISocialStore
{
    /// <summary>
    /// The order is relied on twice: ReadSocialAccount reads these by position, and the insert
    /// below lists its values in the same order with name_key last.
    /// </summary>
    private const string SocialAccountColumns = "social_id, name, password_hash, created_at";

    /// <summary>
    /// A clash with a unique key changes zero rows instead of throwing, so a count of 1 means the
    /// account was created and 0 means an existing row stood in the way.
    /// </summary>
    public async Task<bool> TryCreateSocialAccountAsync(SocialAccountRecord account) =>
        await WriteStatementAsync(
            $"INSERT INTO social_accounts ({SocialAccountColumns}, name_key) VALUES (@id, @name, @hash, @created, @key) ON CONFLICT DO NOTHING",
            ("@id", account.SocialId), ("@name", account.Name), ("@hash", account.PasswordHash),
            ("@created", account.Created.ToUnixMs()), ("@key", account.NameKey)) == 1;

    public Task<SocialAccountRecord?> FindSocialAccountAsync(string socialId) => FindSocialAccountWhereAsync("social_id", socialId);

    public Task<SocialAccountRecord?> FindSocialAccountByNameAsync(string nameKey) => FindSocialAccountWhereAsync("name_key", nameKey);

    // column is always one of the literals above, never outside input.
    private async Task<SocialAccountRecord?> FindSocialAccountWhereAsync(string column, string value)
    {
        await using var connection = await OpenAsync();
        await using var reader = await connection.Command($"SELECT {SocialAccountColumns} FROM social_accounts WHERE {column} = @value")
            .With("@value", value).ExecuteReaderAsync();
        return await reader.ReadAsync() ? ReadSocialAccount(reader) : null;
    }

    /// <summary>
    /// Expects the columns in the order of SocialAccountColumns. GetInvitableFriendsAsync spells
    /// out the same four with a table alias, so a new column has to be added there too.
    /// </summary>
    private static SocialAccountRecord ReadSocialAccount(DbDataReader reader) =>
        new(reader.GetString(0), reader.GetString(1), reader.GetString(2), DbCommandExtensions.FromUnixMs(reader.GetInt64(3)));

    /// <summary>
    /// Permissions are joined into one text, so "a" and "b" become "a,b". A permission must not
    /// contain a comma itself, or it would be read back as two.
    /// </summary>
    public Task CreateSocialTokenAsync(SocialTokenRecord token) =>
        WriteStatementAsync("INSERT INTO social_tokens (token_hash, social_id, permissions, expires_at) VALUES (@hash, @id, @permissions, @expires)",
            ("@hash", token.TokenHash), ("@id", token.SocialId), ("@permissions", string.Join(',', token.Permissions)),
            ("@expires", token.Expires.ToUnixMs()));

    /// <summary>
    /// Returns null for an unknown hash. The expiry is not compared with the clock here, so a token
    /// past its time is still found until it is purged.
    /// </summary>
    public async Task<SocialTokenRecord?> FindSocialTokenAsync(string tokenHash)
    {
        await using var connection = await OpenAsync();
        await using var reader = await connection.Command("SELECT token_hash, social_id, permissions, expires_at FROM social_tokens WHERE token_hash = @hash")
            .With("@hash", tokenHash).ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return null;
        // Dropping empty entries turns the empty text of a token without permissions back into an
        // empty array; a plain split would give one empty permission.
        string[] permissions = reader.GetString(2).Split(',', StringSplitOptions.RemoveEmptyEntries);
        return new SocialTokenRecord(reader.GetString(0), reader.GetString(1), permissions, DbCommandExtensions.FromUnixMs(reader.GetInt64(3)));
    }

    /// <summary>
    /// Writes both directions in one transaction, so a failure cannot leave a friendship known to
    /// one side only.
    /// </summary>
    public Task<bool> AddSocialFriendsAsync(string socialId, string friendId, DateTimeOffset now) =>
        WriteAsync(async (connection, transaction) =>
        {
            int added = 0;
            foreach (var (from, to) in new[] { (socialId, friendId), (friendId, socialId) })
                added += await connection.Command(
                    "INSERT INTO social_friends (social_id, friend_id, added_at) VALUES (@from, @to, @now) ON CONFLICT DO NOTHING", transaction)
                    .With("@from", from).With("@to", to).With("@now", now.ToUnixMs()).ExecuteNonQueryAsync();
            // The answer is true if at least one direction was new: two added rows for a new pair,
            // one if half of it was there, and none, hence false, if both were. The transaction is
            // kept in each case, as there is nothing to undo when no row was added.
            return (added > 0, true);
        });

    public async Task<int> CountSocialFriendsAsync(string socialId)
    {
        await using var connection = await OpenAsync();
        object? count = await connection.Command("SELECT COUNT(*) FROM social_friends WHERE social_id = @id").With("@id", socialId).ExecuteScalarAsync();
        // The count arrives as an object whose integer type is up to the database provider, so it
        // is converted rather than cast.
        return Convert.ToInt32(count, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Lists friends whose social account is not linked to any row in accounts. The limit applies
    /// after that filter, so friends who already have a game account use up none of the places.
    /// Ordering by name key and then id makes the cut at the limit repeatable.
    /// </summary>
    public async Task<IReadOnlyList<SocialAccountRecord>> GetInvitableFriendsAsync(string socialId, int limit)
    {
        await using var connection = await OpenAsync();
        await using var reader = await connection.Command(
            """
            SELECT s.social_id, s.name, s.password_hash, s.created_at
            FROM social_friends f JOIN social_accounts s ON s.social_id = f.friend_id
            WHERE f.social_id = @id AND NOT EXISTS (SELECT 1 FROM accounts a WHERE a.social_id = s.social_id)
            ORDER BY s.name_key, s.social_id
            LIMIT @limit
            """).With("@id", socialId).With("@limit", limit).ExecuteReaderAsync();
        var friends = new List<SocialAccountRecord>();
        while (await reader.ReadAsync()) friends.Add(ReadSocialAccount(reader));
        return friends;
    }

    /// <summary>
    /// Answers which of the candidates are friends of socialId, with one query for each distinct
    /// candidate on a shared connection. For candidates a, b, a where only a is a friend, it runs
    /// two queries and returns a set holding a.
    /// </summary>
    public async Task<IReadOnlySet<string>> FilterSocialFriendsAsync(string socialId, IReadOnlyList<string> candidates)
    {
        var friends = new HashSet<string>(StringComparer.Ordinal);
        await using var connection = await OpenAsync();
        foreach (string candidate in candidates.Distinct(StringComparer.Ordinal))
        {
            object? found = await connection.Command("SELECT 1 FROM social_friends WHERE social_id = @id AND friend_id = @friend")
                .With("@id", socialId).With("@friend", candidate).ExecuteScalarAsync();
            // The query selects a constant, so a value means the row exists; with no matching row
            // the scalar is null.
            if (found is not null and not DBNull) friends.Add(candidate);
        }
        return friends;
    }

    /// <summary>
    /// Stores one row for each recipient in a single transaction, so if one insert fails none of
    /// the request is kept. An empty list writes nothing and still succeeds.
    /// </summary>
    public Task RecordAppRequestAsync(string requestId, string senderId, IReadOnlyList<string> recipients, string message, DateTimeOffset now) =>
        WriteAsync(async (connection, transaction) =>
        {
            // Repeats are dropped first, so recipients a, b, a give two rows.
            foreach (string recipient in recipients.Distinct(StringComparer.Ordinal))
                await connection.Command(
                    "INSERT INTO social_app_requests (request_id, sender_id, recipient_id, message, sent_at) VALUES (@request, @sender, @recipient, @message, @now)",
                    transaction)
                    .With("@request", requestId).With("@sender", senderId).With("@recipient", recipient)
                    .With("@message", message).With("@now", now.ToUnixMs()).ExecuteNonQueryAsync();
            return (true, true);
        });

    /// <summary>
    /// Gives one record for each recipient, not for each request: a request sent to three players
    /// comes back as three records. They run from oldest to newest, with the ids settling equal
    /// times so that the order is stable.
    /// </summary>
    public async Task<IReadOnlyList<SocialAppRequestRecord>> GetAppRequestsSentAsync(string senderId)
    {
        await using var connection = await OpenAsync();
        await using var reader = await connection.Command(
            "SELECT request_id, sender_id, recipient_id, message, sent_at FROM social_app_requests WHERE sender_id = @id ORDER BY sent_at, request_id, recipient_id")
            .With("@id", senderId).ExecuteReaderAsync();
        var requests = new List<SocialAppRequestRecord>();
        while (await reader.ReadAsync())
            requests.Add(new SocialAppRequestRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                DbCommandExtensions.FromUnixMs(reader.GetInt64(4))));
        return requests;
    }

    public Task RecordPostAsync(SocialPostRecord post) =>
        WriteStatementAsync(
            "INSERT INTO social_posts (post_id, social_id, link, title, description, posted_at) VALUES (@post, @id, @link, @title, @description, @now)",
            ("@post", post.PostId), ("@id", post.SocialId), ("@link", post.Link), ("@title", post.Title),
            ("@description", post.Description), ("@now", post.Posted.ToUnixMs()));

    /// <summary>
    /// Oldest first; post_id decides between posts with the same time.
    /// </summary>
    public async Task<IReadOnlyList<SocialPostRecord>> GetPostsAsync(string socialId)
    {
        await using var connection = await OpenAsync();
        await using var reader = await connection.Command(
            "SELECT post_id, social_id, link, title, description, posted_at FROM social_posts WHERE social_id = @id ORDER BY posted_at, post_id")
            .With("@id", socialId).ExecuteReaderAsync();
        var posts = new List<SocialPostRecord>();
        while (await reader.ReadAsync())
            posts.Add(new SocialPostRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
                DbCommandExtensions.FromUnixMs(reader.GetInt64(5))));
        return posts;
    }

    /// <summary>
    /// The bound is inclusive: with now at 1000, tokens expiring at 999 and 1000 are deleted and
    /// one expiring at 1001 stays.
    /// </summary>
    public Task PurgeExpiredSocialTokensAsync(DateTimeOffset now) =>
        WriteStatementAsync("DELETE FROM social_tokens WHERE expires_at <= @now", ("@now", now.ToUnixMs()));
}
