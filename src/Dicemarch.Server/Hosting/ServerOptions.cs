using Dicemarch.Server.Cluster;

namespace Dicemarch.Server.Hosting;

/// <summary>Where the server keeps its files and which database it uses.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder for the database file, keys, the mail outbox and logs.</summary>
    public string DataDirectory { get; set; } = Path.Combine(Environment.CurrentDirectory, "server-data");

    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string Database { get; set; } = "sqlite";

    /// <summary>Connection string for PostgreSQL; ignored for SQLite.</summary>
    public string? DatabaseConnection { get; set; }

    /// <summary>How long a database that cannot be reached at start is retried before the server gives up.</summary>
    public int DatabaseStartWaitSeconds { get; set; } = 60;

    /// <summary>
    /// The address players reach this server at, used in the links of recovery mails. When unset,
    /// the first address the server is bound to. Never taken from a request's Host header, which
    /// the requester controls.
    /// </summary>
    public string? PublicUrl { get; set; }

    /// <summary>SMTP server for outgoing mail; when unset, mail is written as .eml files into &lt;data&gt;/outbox.</summary>
    public string? SmtpHost { get; set; }

    public int SmtpPort { get; set; } = 587;

    public string? SmtpUser { get; set; }

    /// <summary>Read from the environment variable DICEMARCH_SMTP_PASSWORD by the command line; never logged.</summary>
    public string? SmtpPassword { get; set; }

    public string SmtpFrom { get; set; } = "Dicemarch <no-reply@dicemarch.invalid>";

    /// <summary>HTTP connections open at once; when unset, derived from the process's descriptor limit.</summary>
    public int? MaxConnections { get; set; }

    /// <summary>WebSocket connections open at once; when unset, derived from the process's descriptor limit.</summary>
    public int? MaxUpgradedConnections { get; set; }

    /// <summary>Seconds an HTTP connection may sit without a request (or with an unfinished one) before it is closed.</summary>
    public int IdleConnectionTimeoutSeconds { get; set; } = 5;

    /// <summary>Seconds after which a room or chat member that stopped answering is removed.</summary>
    public int KeepAliveTimeoutSeconds { get; set; } = 20;

    /// <summary>Days the record and replay of a finished match are kept.</summary>
    public int ReplayDays { get; set; } = 30;

    /// <summary>Requests for match records (recent matches, replays) one client address may send in a burst; then one per <see cref="MatchRecordRequestPeriod"/>.</summary>
    public int MatchRecordRequestsPerClient { get; set; } = 60;

    public TimeSpan MatchRecordRequestPeriod { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Seconds a seat of a running match is held for a player whose connection dropped.</summary>
    public int AwaySeconds { get; set; } = 60;

    /// <summary>Seconds a human seat has for each turn of a refereed match, before a short grace.</summary>
    public int TurnSeconds { get; set; } = 20;

    /// <summary>Spectators one room's match takes at most.</summary>
    public int MaxSpectators { get; set; } = 16;

    /// <summary>Rewarded adverts paid to one account within any hour.</summary>
    public int AdvertRewardsPerHour { get; set; } = 5;

    /// <summary>Friend invitations paid to one account within any hour: app requests cost a raw client nothing to make.</summary>
    public int InviteRewardsPerHour { get; set; } = 20;

    /// <summary>
    /// The change-name phrase that grants coins; unset (the default) switches it off. Read from the
    /// environment variable DICEMARCH_COIN_CHEAT_PHRASE by the command line; never logged.
    /// </summary>
    public string? CoinCheatPhrase { get; set; }

    /// <summary>
    /// The key the store stand-in signs purchase tokens with. When unset, a random key is made once in
    /// &lt;data&gt;/keys. Read from the environment variable DICEMARCH_STORE_SIGNING_KEY; never logged.
    /// </summary>
    public string? StoreSigningKey { get; set; }

    /// <summary>The time between two free wheel spins of an account.</summary>
    public TimeSpan FreeSpinInterval { get; set; } = TimeSpan.FromHours(Rules.WheelPrizes.FreeSpinIntervalHours);

    /// <summary>None (the default): one process keeps every room. Redis: this process is one silo of a cluster whose membership is in Redis.</summary>
    public ClusterMode Cluster { get; set; } = ClusterMode.None;

    /// <summary>The cluster's Redis, HOST:PORT (StackExchange.Redis configuration text).</summary>
    public string? ClusterConnection { get; set; }

    /// <summary>The port other silos reach this one at; 0 takes a free one.</summary>
    public int SiloPort { get; set; }

    /// <summary>The port Orleans clients reach this silo at; 0 takes a free one.</summary>
    public int GatewayPort { get; set; }

    /// <summary>The address this silo gives the others to reach it at.</summary>
    public string ClusterAddress { get; set; } = "127.0.0.1";

    /// <summary>Silos of one cluster share its id; two clusters on one Redis need two.</summary>
    public string ClusterId { get; set; } = "dicemarch";

    /// <summary>Limits of the room and chat hubs.</summary>
    public RealtimeOptions Realtime { get; set; } = new();

    /// <summary>Limits on log-ins, password recovery and new guest accounts.</summary>
    public SignInOptions SignIn { get; set; } = new();
}
