namespace Dicemarch.Server.Storage;

/// <summary>
/// The one schema of both databases, as numbered migrations. Only portable SQL: TEXT, INTEGER and
/// BIGINT columns, times as Unix milliseconds, upserts through ON CONFLICT.
/// Append a migration to change it; never edit one that has shipped.
/// </summary>
public static class GameSchema
{
    /// <summary>
    /// Unlike the migrations this can be repeated, thanks to IF NOT EXISTS, so it can run before
    /// anything is known about the database.
    /// </summary>
    public const string VersionTable = "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)";

    public static readonly IReadOnlyList<string[]> Migrations =
    [
        // 1: accounts, user data, friends, sessions, recovery tokens, log-in attempts.
        [
            """
            CREATE TABLE accounts (
                player_id TEXT PRIMARY KEY,
                custom_id TEXT UNIQUE,
                email TEXT UNIQUE,
                password_hash TEXT,
                social_id TEXT UNIQUE,
                display_name TEXT,
                created_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE user_data (
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                data_key TEXT NOT NULL,
                data_value TEXT NOT NULL,
                is_public INTEGER NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, data_key))
            """,
            """
            CREATE TABLE friends (
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                friend_id TEXT NOT NULL REFERENCES accounts (player_id),
                added_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, friend_id))
            """,
            """
            CREATE TABLE sessions (
                ticket_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                expires_at BIGINT NOT NULL)
            """,
            "CREATE INDEX sessions_by_player ON sessions (player_id)",
            "CREATE INDEX sessions_by_expiry ON sessions (expires_at)",
            """
            CREATE TABLE recovery_tokens (
                token_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                expires_at BIGINT NOT NULL,
                used INTEGER NOT NULL DEFAULT 0)
            """,
            "CREATE INDEX recovery_tokens_by_expiry ON recovery_tokens (expires_at)",
            """
            CREATE TABLE login_attempts (
                attempt_id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL,
                attempted_at BIGINT NOT NULL)
            """,
            "CREATE INDEX login_attempts_by_player ON login_attempts (player_id, attempted_at)",
        ],
        // 2: the social-network stand-in: its accounts, tokens, friend links, app requests and posts.
        [
            """
            CREATE TABLE social_accounts (
                social_id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                created_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE social_tokens (
                token_hash TEXT PRIMARY KEY,
                social_id TEXT NOT NULL REFERENCES social_accounts (social_id),
                permissions TEXT NOT NULL,
                expires_at BIGINT NOT NULL)
            """,
            "CREATE INDEX social_tokens_by_expiry ON social_tokens (expires_at)",
            """
            CREATE TABLE social_friends (
                social_id TEXT NOT NULL REFERENCES social_accounts (social_id),
                friend_id TEXT NOT NULL REFERENCES social_accounts (social_id),
                added_at BIGINT NOT NULL,
                PRIMARY KEY (social_id, friend_id))
            """,
            """
            CREATE TABLE social_app_requests (
                request_id TEXT NOT NULL,
                sender_id TEXT NOT NULL REFERENCES social_accounts (social_id),
                recipient_id TEXT NOT NULL REFERENCES social_accounts (social_id),
                message TEXT NOT NULL,
                sent_at BIGINT NOT NULL,
                PRIMARY KEY (request_id, recipient_id))
            """,
            """
            CREATE TABLE social_posts (
                post_id TEXT PRIMARY KEY,
                social_id TEXT NOT NULL REFERENCES social_accounts (social_id),
                link TEXT NOT NULL,
                title TEXT NOT NULL,
                description TEXT NOT NULL,
                posted_at BIGINT NOT NULL)
            """,
            "CREATE INDEX social_posts_by_account ON social_posts (social_id, posted_at)",
        ],
        // 3: room-token generations, recovery tokens counted per account and day, log-in failures per client address.
        [
            "ALTER TABLE accounts ADD COLUMN token_generation BIGINT NOT NULL DEFAULT 0",
            "ALTER TABLE recovery_tokens ADD COLUMN created_at BIGINT NOT NULL DEFAULT 0",
            "CREATE INDEX recovery_tokens_by_player ON recovery_tokens (player_id, created_at)",
            "ALTER TABLE login_attempts ADD COLUMN client_key TEXT",
            "CREATE INDEX login_attempts_by_client ON login_attempts (client_key, attempted_at)",
        ],
        // 4: refereed matches: each seat's stake and prize (each marked once it is settled) and the finished match with its replay.
        [
            """
            CREATE TABLE matches (
                match_id TEXT PRIMARY KEY,
                room_name TEXT NOT NULL,
                kind TEXT NOT NULL,
                mode TEXT NOT NULL,
                stake INTEGER NOT NULL,
                started_at BIGINT NOT NULL,
                ended_at BIGINT,
                finishing_order TEXT,
                seed TEXT,
                replay TEXT)
            """,
            "CREATE INDEX matches_by_start ON matches (started_at)",
            "CREATE INDEX matches_by_end ON matches (ended_at)",
            """
            CREATE TABLE match_seats (
                match_id TEXT NOT NULL REFERENCES matches (match_id),
                seat INTEGER NOT NULL,
                player_id TEXT NOT NULL,
                is_bot INTEGER NOT NULL,
                display_name TEXT,
                charged INTEGER NOT NULL DEFAULT 0,
                paid INTEGER NOT NULL DEFAULT 0,
                place INTEGER,
                coins_won BIGINT,
                PRIMARY KEY (match_id, seat))
            """,
            "CREATE INDEX match_seats_by_player ON match_seats (player_id)",
        ],
        // 5: the coin ledger: each account's balance (the sum of its entries) and wheel state, its entries,
        // owned shop packs, answered operations, one-time claims, advert views and redeemed store tokens.
        [
            """
            CREATE TABLE coin_accounts (
                player_id TEXT PRIMARY KEY REFERENCES accounts (player_id),
                balance BIGINT NOT NULL,
                entry_count BIGINT NOT NULL,
                last_free_spin BIGINT)
            """,
            """
            CREATE TABLE coin_entries (
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                seq BIGINT NOT NULL,
                amount BIGINT NOT NULL,
                reason TEXT NOT NULL,
                reference TEXT,
                at BIGINT NOT NULL,
                PRIMARY KEY (player_id, seq))
            """,
            "CREATE INDEX coin_entries_by_reason ON coin_entries (player_id, reason, at)",
            """
            CREATE TABLE owned_packs (
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                kind TEXT NOT NULL,
                pack_index INTEGER NOT NULL,
                bought_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, kind, pack_index))
            """,
            """
            CREATE TABLE coin_operations (
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                operation_id TEXT NOT NULL,
                operation TEXT NOT NULL,
                result TEXT NOT NULL,
                at BIGINT NOT NULL,
                PRIMARY KEY (player_id, operation_id))
            """,
            """
            CREATE TABLE coin_claims (
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                claim TEXT NOT NULL,
                at BIGINT NOT NULL,
                PRIMARY KEY (player_id, claim))
            """,
            """
            CREATE TABLE advert_views (
                view_id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                started_at BIGINT NOT NULL,
                seconds INTEGER NOT NULL,
                completed_at BIGINT,
                rewarded INTEGER NOT NULL DEFAULT 0)
            """,
            "CREATE INDEX advert_views_by_player ON advert_views (player_id, started_at)",
            """
            CREATE TABLE store_tokens_used (
                nonce TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                product_id TEXT NOT NULL,
                used_at BIGINT NOT NULL)
            """,
        ],
        // 6: app requests of the social-network stand-in that earned their sender the invitation reward.
        [
            """
            CREATE TABLE invite_rewards (
                request_id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                rewarded_at BIGINT NOT NULL)
            """,
        ],
        // 7: the latest checkpoint of each room with a running match, so a lost process loses no match.
        [
            """
            CREATE TABLE room_checkpoints (
                name TEXT PRIMARY KEY,
                state TEXT NOT NULL,
                seats TEXT NOT NULL DEFAULT '',
                updated_at BIGINT NOT NULL)
            """,
        ],
    ];

    /// <summary>
    /// Follows the list, so appending a migration raises it by itself. With three migrations it is
    /// 3, and a database at version 1 still needs the entries at index 1 and 2.
    /// </summary>
    public static int LatestVersion => Migrations.Count;
}
