using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Dicemarch.Server.Hosting;

/// <summary>
/// Caps Kestrel's connections below the process's descriptor limit: a server that runs out of
/// descriptors cannot accept, open its database or even start a thread, where one at its cap only
/// turns newcomers away until sockets close. Idle sockets that send no request are closed soon, so
/// a flood of them ends by itself.
/// </summary>
public sealed record ConnectionLimits(int Connections, int UpgradedConnections, int DescriptorLimit)
{
    /// <summary>Kept free for the database, logs, mail and whatever the runtime opens later.</summary>
    public const int Margin = 64;

    public const int Minimum = 16;

    public void ApplyTo(KestrelServerLimits kestrel, ServerOptions options)
    {
        kestrel.MaxConcurrentConnections = Connections;
        kestrel.MaxConcurrentUpgradedConnections = UpgradedConnections;
        // A socket waits for its first request under the keep-alive timeout, so both close idle ones.
        var idle = TimeSpan.FromSeconds(Math.Max(1, options.IdleConnectionTimeoutSeconds));
        kestrel.KeepAliveTimeout = idle;
        kestrel.RequestHeadersTimeout = idle;
        // What a client sent and the server has not read yet: room for the largest request or hub
        // message, not the megabyte a client that only sends could make every socket hold.
        kestrel.MaxRequestBufferSize = ReadBufferBytes;
    }

    /// <summary>Bytes read from one connection that may wait for the server before reading from it pauses.</summary>
    public const int ReadBufferBytes = 2 * Protocol.Realtime.RealtimeLimits.MaxHubMessageBytes;

    public static ConnectionLimits For(ServerOptions options) =>
        Derive(Hosting.DescriptorLimit.Current(), Hosting.DescriptorLimit.Open(), options.MaxConnections, options.MaxUpgradedConnections);

    /// <summary>
    /// An HTTP request may hold a few database descriptors beside its socket while it is served, so
    /// plain connections get an eighth of what is free; upgraded ones (WebSockets) hold only their
    /// socket and get half.
    /// </summary>
    public static ConnectionLimits Derive(int descriptorLimit, int openNow, int? connections, int? upgraded)
    {
        int free = Math.Max(0, descriptorLimit - openNow - Margin);
        return new ConnectionLimits(connections ?? Math.Max(Minimum, free / 8), upgraded ?? Math.Max(Minimum, free / 2), descriptorLimit);
    }
}
