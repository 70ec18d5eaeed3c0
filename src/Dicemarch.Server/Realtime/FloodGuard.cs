using System.IO.Pipelines;
using System.Security.Claims;
using Dicemarch.Server.Hosting;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// Closes a hub connection that sends frames faster than the configured rate, so one flooding
/// client cannot slow down everybody else. It sits under SignalR and counts every frame (pings,
/// stream items, unknown methods, arguments that do not bind), not only the invocations a hub sees.
/// The budget spans <see cref="RealtimeOptions.MessageWindowSeconds"/>: when the server itself fell
/// behind and reads a client's backlog at once, an honest client is not taken for a flood.
/// </summary>
public sealed class FloodGuard(ServerOptions options, TimeProvider time, ILogger<FloodGuard> logger)
{
    public async Task RunAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var limits = options.Realtime;
        int capacity = limits.MessageBurst + limits.MessagesPerSecond * Math.Max(0, limits.MessageWindowSeconds);
        var bucket = new TokenBucket(capacity, limits.MessagesPerSecond, time.GetTimestamp(), time.TimestampFrequency);
        var original = connection.Transport;
        // One reader per connection and SignalR reads it from one loop, so the bucket needs no lock.
        var reader = new FloodGuardReader(original.Input, new HubFrameScanner(), () => bucket.TryTake(time.GetTimestamp()), () =>
            logger.LogWarning("Closing connection {ConnectionId} of {PlayerId}: more than {Rate} frames a second",
                connection.ConnectionId, PlayerOf(connection), limits.MessagesPerSecond));
        connection.Transport = new GuardedTransport(reader, original.Output);
        try
        {
            await next(connection);
        }
        finally
        {
            connection.Transport = original;
        }
    }

    private static string? PlayerOf(ConnectionContext connection) =>
        connection.Features.Get<IConnectionUserFeature>()?.User?.FindFirstValue(ClaimTypes.NameIdentifier);

    private sealed class GuardedTransport(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;

        public PipeWriter Output { get; } = output;
    }
}
