namespace Dicemarch.Game.platform.realtime;

/// <summary>Where the realtime services are and how the connection to them is kept.</summary>
public sealed class RealtimeClientSettings
{
    /// <summary>The server's base address, for example http://127.0.0.1:5080.</summary>
    public required string ServerUrl { get; init; }

    /// <summary>How often the client pings the server; well below the server's keep-alive timeout.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Silence from the server after which the client gives the connection up.</summary>
    public TimeSpan ServerTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Longest wait for the server to accept a new connection.</summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(10);
}
