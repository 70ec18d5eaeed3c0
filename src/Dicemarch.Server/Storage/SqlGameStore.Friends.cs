/*
 * Keeps friendships as one-way rows: adding or removing touches the row from the player to the
 * friend and leaves any row in the other direction alone. Adding checks the friend's account and
 * inserts within one transaction, while listing joins the accounts for their display names.
 */
namespace Dicemarch.Server.Storage;

public abstract partial class SqlGameStore
{
    public Task<FriendAddResult> AddFriendAsync(string playerId, string friendPlayerId, DateTimeOffset now) =>
        WriteAsync(async (connection, transaction) =>
        {
            object? exists = await connection.Command("SELECT 1 FROM accounts WHERE player_id = @friend", transaction)
                .With("@friend", friendPlayerId).ExecuteScalarAsync();
            // Nothing has been written yet; the false only ends the transaction without a commit.
            if (exists is null or DBNull) return (FriendAddResult.UnknownPlayer, false);
            // A pair already stored inserts zero rows and keeps its first added_at, so adding a
            // friend again does not move them in the list.
            int inserted = await connection.Command(
                "INSERT INTO friends (player_id, friend_id, added_at) VALUES (@player, @friend, @now) ON CONFLICT DO NOTHING", transaction)
                .With("@player", playerId).With("@friend", friendPlayerId).With("@now", now.ToUnixMs()).ExecuteNonQueryAsync();
            return (inserted == 1 ? FriendAddResult.Added : FriendAddResult.AlreadyFriends, true);
        });

    public async Task<bool> RemoveFriendAsync(string playerId, string friendPlayerId) =>
        await WriteStatementAsync("DELETE FROM friends WHERE player_id = @player AND friend_id = @friend",
            ("@player", playerId), ("@friend", friendPlayerId)) == 1;

    public async Task<IReadOnlyList<FriendEntry>> GetFriendsAsync(string playerId)
    {
        await using var connection = await OpenAsync();
        // The friend id settles the order of friends added in the same millisecond.
        await using var reader = await connection.Command(
            """
            SELECT f.friend_id, a.display_name FROM friends f JOIN accounts a ON a.player_id = f.friend_id
            WHERE f.player_id = @player ORDER BY f.added_at, f.friend_id
            """).With("@player", playerId).ExecuteReaderAsync();
        var friends = new List<FriendEntry>();
        while (await reader.ReadAsync())
            friends.Add(new FriendEntry(reader.GetString(0), reader.GetNullableString(1)));
        return friends;
    }
}
