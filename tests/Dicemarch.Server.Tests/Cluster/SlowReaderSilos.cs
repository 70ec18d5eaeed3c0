using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>Two silos whose outboxes fill after a quarter megabyte behind a write hung for a quarter second, on sockets with small send buffers.</summary>
public sealed class SlowReaderSilos : TwoSilos
{
    protected override void Prepare(ClusterSilo silo)
    {
        silo.Options.Realtime.MaxQueuedNoticeBytes = 256 * 1024;
        silo.Options.Realtime.StalledWriteTimeout = TimeSpan.FromMilliseconds(250);
        // Accepted sockets take their buffer sizes from the listening one.
        silo.ExtraServices = services => services.Configure<SocketTransportOptions>(o => o.CreateBoundListenSocket = endpoint =>
        {
            var socket = SocketTransportOptions.CreateDefaultBoundListenSocket(endpoint);
            socket.SendBufferSize = 8 * 1024;
            return socket;
        });
    }
}
