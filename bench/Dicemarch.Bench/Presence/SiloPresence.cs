using System.Net;
using System.Net.Sockets;
using Dicemarch.Protocol.Chat;
using Dicemarch.Server.Chat;
using Dicemarch.Server.Cluster;
using Dicemarch.Server.Cluster.Chat;
using Dicemarch.Server.Realtime;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Orleans.Serialization;

namespace Dicemarch.Bench.Presence;

/// <summary>
/// Two silos in this process, talking over loopback TCP as separate processes would: the mover on
/// the first, its friends spread over both, each friend a real outbox. No hub or socket to the
/// players: this is the cluster's own cost of a status change, to set beside the socket figure.
/// </summary>
public static class SiloPresence
{
    public static async Task<StatusRounds> RunAsync(int friends, int rounds, int warmUp)
    {
        int primaryPort = FreePort();
        var first = await StartSiloAsync(primaryPort, FreePort(), primaryPort);
        var second = await StartSiloAsync(FreePort(), FreePort(), primaryPort);
        var measured = new StatusRounds(friends);
        try
        {
            IChatDirectory[] directories = [first.Services.GetRequiredService<IChatDirectory>(), second.Services.GetRequiredService<IChatDirectory>()];
            var mover = await OpenAsync(directories[0], "silo-mover", new MeasuringChatClient(measured, false));
            for (int i = 0; i < friends; i++)
            {
                var directory = directories[i % 2];
                string connection = await OpenAsync(directory, $"silo-friend-{i}", new MeasuringChatClient(measured, i == 1));
                var added = await directory.AddFriendsAsync(connection, ["silo-mover"]);
                if (!added.Succeeded) throw new InvalidOperationException(added.Message);
            }
            // Friend 1 is on the other silo: the message crosses, as the statuses of half the friends do.
            await measured.RunAsync(
                status => directories[0].SetStatusAsync(mover, status, null),
                text => directories[0].SendPrivateMessageAsync(mover, "silo-friend-1", text),
                rounds, warmUp);
        }
        finally
        {
            await second.StopAsync();
            await first.StopAsync();
            second.Dispose();
            first.Dispose();
        }
        return measured;
    }

    private static int opened;

    private static async Task<string> OpenAsync(IChatDirectory directory, string playerId, IChatHubClient client)
    {
        string connectionId = $"bench-{Interlocked.Increment(ref opened)}";
        var connection = new BenchConnectionContext(connectionId, playerId);
        var outbox = new ConnectionOutbox<IChatHubClient>(client, connection, new OutboxLimits(1000, 1_000_000, TimeSpan.FromSeconds(5)),
            TimeProvider.System, NullLogger.Instance);
        await directory.OpenAsync(connection, playerId, "bench", outbox);
        return connectionId;
    }

    private static async Task<IHost> StartSiloAsync(int siloPort, int gatewayPort, int primaryPort)
    {
        var builder = Host.CreateApplicationBuilder();
        builder.Logging.ClearProviders();
        builder.UseOrleans(silo =>
        {
            silo.UseLocalhostClustering(siloPort, gatewayPort, new IPEndPoint(IPAddress.Loopback, primaryPort));
            silo.AddClusterChat();
            silo.Services.AddSerializer(s => s.AddJsonSerializer(isSupported: ClusterSetup.IsProtocolType));
        });
        var host = builder.Build();
        await host.StartAsync();
        return host;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
