using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Tests.Storage;

/// <summary>
/// What every store must do, run once per database by the subclasses. A subclass opens stores on
/// one database of its own, so reopening shows what a restarted server would find.
/// </summary>
public abstract class GameStoreContract : IAsyncLifetime
{
    /// <summary>
    /// The fixed instant the tests count from; whole hours and minutes keep the offsets easy to
    /// follow.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Null when the database could not be opened; skipReason then says why. Tests use the Store
    /// property instead of this field.
    /// </summary>
    private SqlGameStore? store;
    private string? skipReason;

    /// <summary>A store on this test's database, or null with a reason to skip.</summary>
    protected abstract Task<(SqlGameStore? Store, string? SkipReason)> OpenStoreAsync();

    /// <summary>
    /// Does nothing by default; a subclass overrides it when its database has to be removed after
    /// the test.
    /// </summary>
    protected virtual Task DropDatabaseAsync() => Task.CompletedTask;

    /// <summary>Runs a statement on the test's database behind the store's back.</summary>
    protected abstract Task ExecuteSqlAsync(string sql);

    /// <summary>
    /// xUnit makes a new instance of the class for a test and awaits this first. A missing database
    /// does not fail here; the skip is left to the Store property.
    /// </summary>
    public async Task InitializeAsync()
    {
        (store, skipReason) = await OpenStoreAsync();
        if (store is not null) await store.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        // The store is closed before its database is dropped, so that its connections do not stand
        // in the way.
        if (store is not null) await store.DisposeAsync();
        await DropDatabaseAsync();
    }

    private SqlGameStore Store
    {
        get
        {
            // Skipping works by throwing, so the check sits where the test body first touches the
            // store. That is why the tests are marked skippable and must go through this property.
            Skip.If(skipReason is not null, skipReason);
            return store!;
        }
    }

    /// <summary>
    /// An account gets a password hash only together with an email address, and the hash is derived
    /// from the player id so that accounts differ. The display name starts as null.
    /// </summary>
    private static Account NewAccount(string playerId, string? customId = null, string? email = null, string? social = null) =>
        new(playerId, customId, email, email is null ? null : "hash-of-" + playerId, social, null, Now);

    /// <summary>
    /// The minute offset sets the entry's update time, which lets a test tell a rewritten entry
    /// from the first one.
    /// </summary>
    private static UserDataEntry Entry(string key, string value, bool isPublic = true, int minute = 0) =>
        new(key, value, isPublic, Now.AddMinutes(minute));

    [SkippableFact]
    public async Task An_account_is_found_by_each_of_its_keys()
    {
        var account = NewAccount("A000000000000001", customId: "guest-1", email: "ana@example.com", social: "fb-1");
        Assert.True(await Store.TryCreateAccountAsync(account));

        // The whole account is compared, so a column that is lost or swapped on the way through
        // the database fails the test as well.
        Assert.Equal(account, await Store.FindAccountAsync("A000000000000001"));
        Assert.Equal(account, await Store.FindAccountByCustomIdAsync("guest-1"));
        Assert.Equal(account, await Store.FindAccountByEmailAsync("ana@example.com"));
        Assert.Equal(account, await Store.FindAccountBySocialIdAsync("fb-1"));
        Assert.Null(await Store.FindAccountAsync("A000000000000002"));
        Assert.Null(await Store.FindAccountByCustomIdAsync("guest-2"));
    }

    /// <summary>
    /// The first row repeats the player id. The others use a new id and repeat one of the other
    /// three keys, so each uniqueness rule is tried by itself.
    /// </summary>
    [SkippableTheory]
    [InlineData("A000000000000001", null, null, null)]
    [InlineData("A000000000000009", "guest-1", null, null)]
    [InlineData("A000000000000009", null, "ana@example.com", null)]
    [InlineData("A000000000000009", null, null, "fb-1")]
    public async Task A_taken_id_custom_id_address_or_social_id_is_refused(string playerId, string? customId, string? email, string? social)
    {
        var first = NewAccount("A000000000000001", customId: "guest-1", email: "ana@example.com", social: "fb-1");
        await Store.TryCreateAccountAsync(first);

        Assert.False(await Store.TryCreateAccountAsync(NewAccount(playerId, customId, email, social)));
        // The refused attempt must neither overwrite the first account nor leave a row under the
        // new id.
        Assert.Equal(first, await Store.FindAccountAsync("A000000000000001"));
        Assert.Null(await Store.FindAccountAsync("A000000000000009"));
    }

    [SkippableFact]
    public async Task Text_that_looks_like_sql_is_stored_as_text()
    {
        // Closes a quoted string and adds a statement. It would do damage if values were pasted
        // into SQL, so it is used both as a custom id and as a data key.
        const string hostile = "x'); DROP TABLE accounts; --";
        Assert.True(await Store.TryCreateAccountAsync(NewAccount("A000000000000001", customId: hostile)));
        await Store.UpdateUserDataAsync("A000000000000001", [Entry(hostile, "\"quoted\" 'single' ünïcödé 🎲")], 100);

        Assert.Equal("A000000000000001", (await Store.FindAccountByCustomIdAsync(hostile))?.PlayerId);
        Assert.Equal("\"quoted\" 'single' ünïcödé 🎲", Assert.Single(await Store.GetUserDataAsync("A000000000000001", false)).Value);
    }

    [SkippableFact]
    public async Task Display_names_and_forced_social_links_change_only_their_accounts()
    {
        await Store.TryCreateAccountAsync(NewAccount("A000000000000001", social: "fb-1"));
        await Store.TryCreateAccountAsync(NewAccount("A000000000000002"));

        Assert.True(await Store.SetDisplayNameAsync("A000000000000002", "A000000000000002"));
        // An unknown player is reported as false, not as an exception.
        Assert.False(await Store.SetDisplayNameAsync("A00000000000000F", "nobody"));
        // The link is forced: "fb-1" already belongs to the first account, so it moves to the
        // second and the first is left with no social id.
        await Store.LinkSocialIdAsync("A000000000000002", "fb-1");

        Assert.Equal("A000000000000002", (await Store.FindAccountBySocialIdAsync("fb-1"))?.PlayerId);
        Assert.Null((await Store.FindAccountAsync("A000000000000001"))?.SocialId);
        Assert.Equal("A000000000000002", (await Store.FindAccountAsync("A000000000000002"))?.DisplayName);
    }

    [SkippableFact]
    public async Task User_data_is_upserted_and_filtered_by_permission()
    {
        await Store.TryCreateAccountAsync(NewAccount("A000000000000001"));
        Assert.Equal(UserDataWriteResult.Written, await Store.UpdateUserDataAsync("A000000000000001",
            [Entry("Coins", "5000"), Entry("Secret", "s", isPublic: false)], 100));
        // Rewrites Coins alone. The value and the time must both change, while Secret, which is
        // not in this write, stays as it was.
        await Store.UpdateUserDataAsync("A000000000000001", [Entry("Coins", "8000", minute: 5)], 100);

        Assert.Equal([Entry("Coins", "8000", minute: 5), Entry("Secret", "s", isPublic: false)],
            await Store.GetUserDataAsync("A000000000000001", publicOnly: false));
        Assert.Equal([Entry("Coins", "8000", minute: 5)], await Store.GetUserDataAsync("A000000000000001", publicOnly: true));
        // Writing for a player without an account gives a result of its own and is not an error.
        Assert.Equal(UserDataWriteResult.PlayerNotFound, await Store.UpdateUserDataAsync("A00000000000000F", [Entry("Coins", "1")], 100));
    }

    [SkippableFact]
    public async Task A_write_over_the_entry_limit_rolls_back_entirely()
    {
        await Store.TryCreateAccountAsync(NewAccount("A000000000000001"));
        await Store.UpdateUserDataAsync("A000000000000001", [Entry("A", "1"), Entry("B", "1")], 3);

        // A already exists, so the write adds C and D to A and B: four entries against a limit of
        // three. C alone would have fitted, and the change to A is valid in itself, yet neither
        // may remain.
        var result = await Store.UpdateUserDataAsync("A000000000000001", [Entry("A", "changed"), Entry("C", "1"), Entry("D", "1")], 3);

        Assert.Equal(UserDataWriteResult.TooManyEntries, result);
        Assert.Equal([Entry("A", "1"), Entry("B", "1")], await Store.GetUserDataAsync("A000000000000001", false));
    }

    [SkippableFact]
    public async Task Parallel_writers_all_land()
    {
        await Store.TryCreateAccountAsync(NewAccount("A000000000000001"));
        // The sequence is lazy, so the writes start when Task.WhenAll enumerates it. They have
        // finished before the account creations, started the same way, begin.
        var writes = Enumerable.Range(0, 24).Select(i =>
            Store.UpdateUserDataAsync("A000000000000001", [Entry($"K{i:00}", i.ToString()), Entry("Shared", i.ToString())], 100));
        var creates = Enumerable.Range(0, 24).Select(i => Store.TryCreateAccountAsync(NewAccount($"B{i:000000000000000}")));

        Assert.All(await Task.WhenAll(writes), r => Assert.Equal(UserDataWriteResult.Written, r));
        Assert.All(await Task.WhenAll(creates), Assert.True);
        // 24 keys of their own, K00 to K23, plus the one Shared key that every write updates: 25
        // entries.
        Assert.Equal(25, (await Store.GetUserDataAsync("A000000000000001", false)).Count);
    }

    [SkippableFact]
    public async Task A_key_given_twice_in_one_write_keeps_its_last_value()
    {
        await Store.TryCreateAccountAsync(NewAccount("A000000000000001"));

        Assert.Equal(UserDataWriteResult.Written,
            await Store.UpdateUserDataAsync("A000000000000001", [Entry("A", "first"), Entry("B", "1"), Entry("A", "last", minute: 1)], 100));

        Assert.Equal([Entry("A", "last", minute: 1), Entry("B", "1")], await Store.GetUserDataAsync("A000000000000001", false));
    }

    [SkippableFact]
    public async Task Each_players_writes_made_together_land_in_the_order_they_were_made()
    {
        string[] players = [.. Enumerable.Range(0, 6).Select(i => $"D{i:000000000000000}")];
        foreach (string player in players) await Store.TryCreateAccountAsync(NewAccount(player));

        // Nothing awaited between them: they share commits, and a write that went before an older one would be the last seen.
        var writes = Enumerable.Range(1, 40).SelectMany(n => players.Select(player =>
            Store.UpdateUserDataAsync(player, [Entry("Seq", n.ToString()), Entry("Twin", n.ToString())], 100))).ToArray();

        Assert.All(await Task.WhenAll(writes), r => Assert.Equal(UserDataWriteResult.Written, r));
        foreach (string player in players)
            Assert.Equal([Entry("Seq", "40"), Entry("Twin", "40")], await Store.GetUserDataAsync(player, false));
    }

    [SkippableFact]
    public async Task Refused_writes_among_parallel_ones_leave_the_others_in_place()
    {
        string[] players = [.. Enumerable.Range(0, 12).Select(i => $"C{i:000000000000000}")];
        foreach (string player in players) await Store.TryCreateAccountAsync(NewAccount(player));

        // Odd players ask for more entries than allowed, even ones for fewer.
        var results = await Task.WhenAll(players.Select((player, i) =>
            Store.UpdateUserDataAsync(player, [.. Enumerable.Range(0, i % 2 == 0 ? 2 : 4).Select(k => Entry($"K{k}", "v"))], 3)));

        // With a limit of three, two entries are stored and four are refused. A refused player
        // must end with none, and a neighbour's refusal must not cost the even players their two.
        for (int i = 0; i < players.Length; i++)
        {
            Assert.Equal(i % 2 == 0 ? UserDataWriteResult.Written : UserDataWriteResult.TooManyEntries, results[i]);
            Assert.Equal(i % 2 == 0 ? 2 : 0, (await Store.GetUserDataAsync(players[i], false)).Count);
        }
    }

    [SkippableFact]
    public async Task Friends_are_kept_in_order_with_display_names()
    {
        await Store.TryCreateAccountAsync(NewAccount("A000000000000001"));
        await Store.TryCreateAccountAsync(NewAccount("A000000000000002"));
        await Store.TryCreateAccountAsync(NewAccount("A000000000000003"));
        await Store.SetDisplayNameAsync("A000000000000003", "A000000000000003");

        // Player 3 is added a second before player 2, so the expected list follows the time of
        // adding and not the ids.
        Assert.Equal(FriendAddResult.Added, await Store.AddFriendAsync("A000000000000001", "A000000000000003", Now));
        Assert.Equal(FriendAddResult.Added, await Store.AddFriendAsync("A000000000000001", "A000000000000002", Now.AddSeconds(1)));
        // Adding again is reported as such, and the list below still shows the friend once.
        Assert.Equal(FriendAddResult.AlreadyFriends, await Store.AddFriendAsync("A000000000000001", "A000000000000002", Now.AddSeconds(2)));
        Assert.Equal(FriendAddResult.UnknownPlayer, await Store.AddFriendAsync("A000000000000001", "A00000000000000F", Now));

        Assert.Equal([new FriendEntry("A000000000000003", "A000000000000003"), new FriendEntry("A000000000000002", null)],
            await Store.GetFriendsAsync("A000000000000001"));
        Assert.True(await Store.RemoveFriendAsync("A000000000000001", "A000000000000003"));
        // Removing returns true when there was something to remove, so the second call gives
        // false.
        Assert.False(await Store.RemoveFriendAsync("A000000000000001", "A000000000000003"));
        Assert.Equal([new FriendEntry("A000000000000002", null)], await Store.GetFriendsAsync("A000000000000001"));
        // Friendship here has one direction: player 1 added player 2, but player 2's own list
        // stays empty.
        Assert.Empty(await Store.GetFriendsAsync("A000000000000002"));
    }

    [SkippableFact]
    public async Task Sessions_are_found_extended_and_purged_when_expired()
    {
        await Store.TryCreateAccountAsync(NewAccount("A000000000000001"));
        await Store.CreateSessionAsync(new SessionRecord("H1", "A000000000000001", Now.AddHours(1)));
        await Store.CreateSessionAsync(new SessionRecord("H2", "A000000000000001", Now.AddHours(3)));
        // H1 would have ended at hour 1 and now lasts until hour 5. The purge at hour 4 must
        // therefore keep it and remove H2, which ended at hour 3.
        await Store.ExtendSessionAsync("H1", Now.AddHours(5));

        await Store.PurgeExpiredAsync(Now.AddHours(4), Now);

        Assert.Equal(new SessionRecord("H1", "A000000000000001", Now.AddHours(5)), await Store.FindSessionAsync("H1"));
        Assert.Null(await Store.FindSessionAsync("H2"));
    }

    /// <summary>
    /// Asks for a token that lasts one hour from the given time, under the limits the tests count
    /// with: one minute between tokens and five a day.
    /// </summary>
    private Task<bool> NewRecoveryTokenAsync(string hash, DateTimeOffset at, string playerId = "A000000000000001") =>
        Store.TryCreateRecoveryTokenAsync(hash, playerId, at, at.AddHours(1), TimeSpan.FromMinutes(1), perDay: 5);

    [SkippableFact]
    public async Task A_recovery_token_resets_the_password_once_and_ends_sessions_failures_and_room_tokens()
    {
        await Store.TryCreateAccountAsync(NewAccount("A000000000000001", email: "ana@example.com"));
        await Store.CreateSessionAsync(new SessionRecord("S1", "A000000000000001", Now.AddHours(1)));
        await Store.RecordLoginFailureAsync("A000000000000001", "10.0.0.1", Now);
        Assert.Equal(0, await Store.GetTokenGenerationAsync("A000000000000001"));
        Assert.True(await NewRecoveryTokenAsync("T1", Now));

        Assert.True(await Store.IsRecoveryTokenUsableAsync("T1", Now));
        // The end is exclusive: a token made now for one hour is no longer usable at exactly one
        // hour.
        Assert.False(await Store.IsRecoveryTokenUsableAsync("T1", Now.AddHours(1)));
        // A reset that comes too late returns null and must not use the token up, since the next
        // call succeeds with it at an earlier time.
        Assert.Null(await Store.ResetPasswordAsync("T1", "late", Now.AddHours(2)));
        Assert.Equal("A000000000000001", await Store.ResetPasswordAsync("T1", "new-hash", Now));
        // The token is spent by its first use; a spent token and an unknown one both give null.
        Assert.Null(await Store.ResetPasswordAsync("T1", "again", Now));
        Assert.Null(await Store.ResetPasswordAsync("unknown", "again", Now));

        Assert.Equal("new-hash", (await Store.FindAccountAsync("A000000000000001"))?.PasswordHash);
        Assert.Null(await Store.FindSessionAsync("S1"));
        // The reset clears the failure counted against the account, while the client address keeps
        // its one.
        Assert.Equal(new LoginFailureCounts(0, 1), await Store.CountLoginFailuresAsync("A000000000000001", "10.0.0.1", Now.AddMinutes(-10)));
        // The generation rises from 0 to 1, which is how room tokens issued before the reset stop
        // counting. A player who does not exist reads as 0.
        Assert.Equal(1, await Store.GetTokenGenerationAsync("A000000000000001"));
        Assert.Equal(0, await Store.GetTokenGenerationAsync("no-such-player"));
    }

    [SkippableFact]
    public async Task A_new_recovery_token_ends_the_older_ones_and_is_refused_more_than_once_a_minute_or_five_times_a_day()
    {
        await Store.TryCreateAccountAsync(NewAccount("A000000000000001", email: "ana@example.com"));
        await Store.TryCreateAccountAsync(NewAccount("A000000000000002", email: "bea@example.com"));
        Assert.True(await NewRecoveryTokenAsync("T1", Now));
        // 59 seconds after T1 is too soon; exactly one minute, as with T2, is enough.
        Assert.False(await NewRecoveryTokenAsync("T-soon", Now.AddSeconds(59)));
        Assert.True(await NewRecoveryTokenAsync("T2", Now.AddMinutes(1)));
        // Made at the same moment as T2 for another player: the limits and the replacing of older
        // tokens work per account.
        Assert.True(await NewRecoveryTokenAsync("B1", Now.AddMinutes(1), "A000000000000002"));

        Assert.False(await Store.IsRecoveryTokenUsableAsync("T1", Now.AddMinutes(1)));
        // A refused token must not have been stored, and T2 has meanwhile ended T1 although T1's
        // hour is not over.
        Assert.False(await Store.IsRecoveryTokenUsableAsync("T-soon", Now.AddMinutes(1)));
        Assert.True(await Store.IsRecoveryTokenUsableAsync("T2", Now.AddMinutes(1)));
        Assert.True(await Store.IsRecoveryTokenUsableAsync("B1", Now.AddMinutes(1)));
        Assert.Null(await Store.ResetPasswordAsync("T1", "stale", Now.AddMinutes(2)));

        // Makes T3, T4 and T5 at minutes 2, 3 and 4. With T1 and T2 that is five, so T6 is refused
        // at hour 5, long after the one-minute gap has passed.
        for (int minute = 2; minute <= 4; minute++) Assert.True(await NewRecoveryTokenAsync($"T{minute + 1}", Now.AddMinutes(minute)));
        Assert.False(await NewRecoveryTokenAsync("T6", Now.AddHours(5)));
        // Purging after the links expired still keeps the day's count.
        await Store.PurgeExpiredAsync(Now.AddHours(6), Now.AddHours(6) - TimeSpan.FromDays(1));
        Assert.False(await NewRecoveryTokenAsync("T6", Now.AddHours(6)));
        // A day and a minute after the start, T1 has left the one-day window, so at most four
        // tokens count and a new one is allowed.
        Assert.True(await NewRecoveryTokenAsync("T7", Now.AddDays(1).AddMinutes(1)));
    }

    [SkippableFact]
    public async Task Parallel_recovery_tokens_of_one_account_make_one()
    {
        await Store.TryCreateAccountAsync(NewAccount("A000000000000001", email: "ana@example.com"));
        // Eight requests carry the same time, so once one has been stored the others fall within
        // its minute. More than one success would mean that the check and the insert can be split
        // by another request.
        var made = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => NewRecoveryTokenAsync($"P{i}", Now)));
        Assert.Single(made, m => m);
    }

    [SkippableFact]
    public async Task Log_in_failures_count_per_account_and_per_client_within_the_window_and_a_success_clears_the_account_only()
    {
        await Store.RecordLoginFailureAsync("P", "10.0.0.1", Now);
        await Store.RecordLoginFailureAsync("P", "10.0.0.2", Now.AddMinutes(5));
        await Store.RecordLoginFailureAsync(null, "10.0.0.1", Now.AddMinutes(5));
        await Store.RecordLoginFailureAsync("Q", "10.0.0.1", Now.AddMinutes(5));

        Assert.Equal(new LoginFailureCounts(2, 3), await Store.CountLoginFailuresAsync("P", "10.0.0.1", Now.AddMinutes(-10)));
        // The window moved past the first failure.
        Assert.Equal(new LoginFailureCounts(1, 2), await Store.CountLoginFailuresAsync("P", "10.0.0.1", Now.AddMinutes(1)));
        // Failures of unknown names count for the address, never for an account.
        Assert.Equal(new LoginFailureCounts(0, 3), await Store.CountLoginFailuresAsync(null, "10.0.0.1", Now.AddMinutes(-10)));
        // An empty account id must behave like null and match no account's failures.
        Assert.Equal(new LoginFailureCounts(0, 3), await Store.CountLoginFailuresAsync("", "10.0.0.1", Now.AddMinutes(-10)));

        // A success on P forgets P's failures, but the addresses they came from keep counting them.
        await Store.ClearLoginFailuresAsync("P");
        Assert.Equal(new LoginFailureCounts(0, 3), await Store.CountLoginFailuresAsync("P", "10.0.0.1", Now.AddMinutes(-10)));
        Assert.Equal(new LoginFailureCounts(1, 1), await Store.CountLoginFailuresAsync("Q", "10.0.0.2", Now.AddMinutes(-10)));

        // The failures were recorded at minute 5 at the latest, so a cut-off at minute 6 removes
        // them. The count below looks back 100 minutes to show that they are gone and not just
        // outside the window.
        await Store.PurgeExpiredAsync(Now, attemptsBefore: Now.AddMinutes(6));
        Assert.Equal(new LoginFailureCounts(0, 0), await Store.CountLoginFailuresAsync("Q", "10.0.0.1", Now.AddMinutes(-100)));
    }

    [SkippableFact]
    public async Task Reopening_finds_the_data_and_does_not_migrate_again()
    {
        await Store.TryCreateAccountAsync(NewAccount("A000000000000001", customId: "guest-1"));
        await Store.UpdateUserDataAsync("A000000000000001", [Entry("Coins", "5000")], 100);

        // A second store on the same database, opened while the first is still open, stands for a
        // restarted server.
        var (reopened, _) = await OpenStoreAsync();
        await using (reopened!)
        {
            // Initializing a database that is already up to date must leave its version at the
            // latest and its rows intact.
            await reopened!.InitializeAsync();
            Assert.Equal(GameSchema.LatestVersion, await reopened.GetSchemaVersionAsync());
            Assert.Equal("A000000000000001", (await reopened.FindAccountByCustomIdAsync("guest-1"))?.PlayerId);
            Assert.Equal("5000", Assert.Single(await reopened.GetUserDataAsync("A000000000000001", false)).Value);
        }
    }

    [SkippableFact]
    public async Task A_room_checkpoint_is_replaced_by_the_next_kept_over_a_reopening_and_deleted()
    {
        IRoomCheckpoints checkpoints = Store;
        string big = "{\"log\":\"" + new string('x', 200_000) + "\"}";
        await checkpoints.SaveAsync("room-a", "{\"n\":1}");
        await checkpoints.SaveAsync("room-a", big);
        await checkpoints.SaveAsync("room-'; DROP TABLE room_checkpoints; --", "{\"n\":3}");
        Assert.Null(await checkpoints.LoadAsync("room-b"));

        var (reopened, _) = await OpenStoreAsync();
        await using (reopened!)
        {
            await reopened!.InitializeAsync();
            IRoomCheckpoints again = reopened;
            Assert.Equal(big, await again.LoadAsync("room-a"));
            Assert.Equal([("room-'; DROP TABLE room_checkpoints; --", "{\"n\":3}"), ("room-a", big)], await again.ListAsync());
            await again.DeleteAsync("room-a");
            await again.DeleteAsync("room-a");
            Assert.Null(await again.LoadAsync("room-a"));
            Assert.Single(await again.ListAsync());
        }
    }

    [SkippableFact]
    public async Task A_held_seat_is_found_by_its_player_and_by_nobody_else()
    {
        IRoomCheckpoints checkpoints = Store;
        await checkpoints.SaveAsync("room-a", "{}", ["ann", "bo_b"]);
        await checkpoints.SaveAsync("room-b", "{}", ["annie"]);
        await checkpoints.SaveAsync("room-c", "{}");

        Assert.Equal("room-a", await checkpoints.FindByHeldSeatAsync("ann"));
        Assert.Equal("room-a", await checkpoints.FindByHeldSeatAsync("bo_b"));
        Assert.Equal("room-b", await checkpoints.FindByHeldSeatAsync("annie"));
        // Neither a part of an id nor LIKE's wildcards find a seat.
        foreach (string nobody in new[] { "an", "nn", "bo%", "bo", "_", "%", "ann annie" })
            Assert.Null(await checkpoints.FindByHeldSeatAsync(nobody));

        // A later checkpoint of the room no longer holding the seat lets it go.
        await checkpoints.SaveAsync("room-a", "{}", ["bo_b"]);
        Assert.Null(await checkpoints.FindByHeldSeatAsync("ann"));
        await checkpoints.DeleteAsync("room-a");
        Assert.Null(await checkpoints.FindByHeldSeatAsync("bo_b"));
    }

    [SkippableFact]
    public async Task A_database_from_a_newer_server_is_refused()
    {
        // Read for its skip check alone: without it the SQL below would run even when there is no
        // database.
        _ = Store;
        // Adds a version one above the latest this code knows, as a newer server would have left
        // it.
        await ExecuteSqlAsync($"INSERT INTO schema_version (version) VALUES ({GameSchema.LatestVersion + 1})");
        var (reopened, _) = await OpenStoreAsync();
        await using (reopened!)
        {
            // The refusal has to come from InitializeAsync, before the store is used on a schema
            // it does not know.
            var error = await Assert.ThrowsAsync<InvalidOperationException>(() => reopened!.InitializeAsync());
            Assert.Contains("newer", error.Message);
        }
    }
}
