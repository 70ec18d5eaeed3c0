using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>
/// A server whose outboxes fill after a quarter megabyte behind a write hung for a quarter second,
/// and whose sockets have small send buffers
/// (as on a slow link, where the peer's window closes early), with its closures for not reading watched.
/// </summary>
public sealed class SlowReaderServer : RealtimeServer
{
    public StoppedReadingLog Closures { get; } = new();

    public override Task InitializeAsync()
    {
        Options.Realtime.MaxQueuedNoticeBytes = 256 * 1024;
        Options.Realtime.StalledWriteTimeout = TimeSpan.FromMilliseconds(250);
        return base.InitializeAsync();
    }

    protected override void ConfigureLogging(ILoggingBuilder logging) => logging.AddProvider(Closures);

    // Accepted sockets take their buffer sizes from the listening one.
    protected override void ConfigureServices(IServiceCollection services) =>
        services.Configure<SocketTransportOptions>(o => o.CreateBoundListenSocket = endpoint =>
        {
            var socket = SocketTransportOptions.CreateDefaultBoundListenSocket(endpoint);
            socket.SendBufferSize = 8 * 1024;
            return socket;
        });
}
