namespace Dicemarch.Server.Hosting;

/// <summary>Limits of the room and chat hubs that an operator may want to change.</summary>
public sealed class RealtimeOptions
{
    /// <summary>Hub frames (every kind, pings included) a connection may send per second, sustained; past it the connection is closed.</summary>
    public int MessagesPerSecond { get; set; } = 60;

    /// <summary>Hub frames a connection may send in one burst before the sustained rate applies.</summary>
    public int MessageBurst { get; set; } = 120;

    /// <summary>
    /// The sustained rate is held over this many seconds rather than from moment to moment, so the
    /// backlog a stalled server reads at once does not look like a burst.
    /// </summary>
    public int MessageWindowSeconds { get; set; } = 10;

    /// <summary>Rooms the server holds at once; creating one more is refused.</summary>
    public int MaxRooms { get; set; } = 20_000;

    /// <summary>How often lobby members receive the changes of the room list, at most.</summary>
    public TimeSpan LobbyUpdateInterval { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Notices that may wait to be written to one connection; past it, while a write to it has hung
    /// for <see cref="StalledWriteTimeout"/>, the client counts as not reading and is closed (past
    /// four times it, whatever the cause).
    /// </summary>
    public int MaxQueuedNotices { get; set; } = 512;

    /// <summary>Bytes (estimated) that may wait to be written to one connection, with the same rule.</summary>
    public long MaxQueuedNoticeBytes { get; set; } = 1024 * 1024;

    /// <summary>How long one write to a connection may hang before a backlog past the limits closes it.</summary>
    public TimeSpan StalledWriteTimeout { get; set; } = TimeSpan.FromSeconds(3);
}
