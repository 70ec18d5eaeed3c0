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

    /// <summary>Seconds after which a room or chat member that stopped answering is removed.</summary>
    public int KeepAliveTimeoutSeconds { get; set; } = 20;

    /// <summary>Limits of the room and chat hubs.</summary>
    public RealtimeOptions Realtime { get; set; } = new();
}
