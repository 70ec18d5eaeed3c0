using System.Net;
using System.Net.Sockets;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Rooms;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Orleans;
using Orleans.Configuration;
using Orleans.Runtime;
using Orleans.Serialization;
using StackExchange.Redis;

using Dicemarch.Server.Cluster.Chat;

namespace Dicemarch.Server.Cluster;

/// <summary>Makes this process a silo of the cluster beside its web server, and points the hubs at the cluster's rooms.</summary>
public static class ClusterSetup
{
    public const string ServiceId = "dicemarch";

    /// <summary>Why these options cannot run a cluster, or null.</summary>
    public static string? Check(ServerOptions options)
    {
        if (options.Cluster == ClusterMode.None) return null;
        if (options.Database != "postgres") return "--cluster redis needs --db postgres: every process of a cluster shares one store";
        if (string.IsNullOrWhiteSpace(options.ClusterConnection)) return "--cluster redis needs --cluster-connection HOST:PORT";
        return CheckRedis(options.ClusterConnection);
    }

    // Apart, so that a server without a cluster never loads the Redis client.
    private static string? CheckRedis(string connection)
    {
        try
        {
            if (ConfigurationOptions.Parse(connection).EndPoints.Count == 0) return "--cluster-connection names no Redis (HOST:PORT)";
        }
        catch (ArgumentException)
        {
            // Its wording may repeat a password of the connection text.
            return "--cluster-connection is not a Redis configuration (HOST:PORT)";
        }
        return null;
    }

    /// <summary>What an operator must hear when the silo could not start, or null when it is no cluster matter.</summary>
    public static ServerStartException? StartFailure(ServerOptions options, Exception failure)
    {
        if (options.Cluster == ClusterMode.None) return null;
        for (var e = failure; e is not null; e = e.InnerException)
        {
            if (e is RedisException)
            {
                string where = string.Join(", ", ConfigurationOptions.Parse(options.ClusterConnection!).EndPoints);
                return new ServerStartException($"the cluster's Redis at {where} could not be reached", failure);
            }
            if (e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse })
                return new ServerStartException($"the silo port or the gateway port is taken ({e.Message})", failure);
        }
        return null;
    }

    public static void AddCluster(this WebApplicationBuilder builder, ServerOptions options)
    {
        var address = IPAddress.Parse(options.ClusterAddress);
        int siloPort = options.SiloPort != 0 ? options.SiloPort : FreePort(address);
        int gatewayPort = options.GatewayPort != 0 ? options.GatewayPort : FreePort(address);
        var redis = ConfigurationOptions.Parse(options.ClusterConnection!);
        builder.UseOrleans(silo =>
        {
            silo.UseRedisClustering(clustering => clustering.ConfigurationOptions = redis);
            silo.Configure<ClusterOptions>(cluster => (cluster.ClusterId, cluster.ServiceId) = (options.ClusterId, ServiceId));
            silo.ConfigureEndpoints(address, siloPort, gatewayPort, listenOnAnyHostAddress: false);
            // With the default directory a silo's death takes the live grains whose entries it kept
            // with it, rooms of other silos among them; this one rebuilds its entries from the live silos.
#pragma warning disable ORLEANSEXP003 // Experimental in Orleans 10: the one directory that keeps other silos' grains alive.
            silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
            // The wire records cross silos as JSON, so the protocol project needs no Orleans of its own.
            silo.Services.AddSerializer(serializer => serializer.AddJsonSerializer(IsProtocolType));
            silo.AddClusterChat();
        });
        var services = builder.Services;
        services.AddSingleton<ClusterConnections>();
        services.AddSingleton<LocalRoomGrains>();
        services.AddSingleton<RoomGateway>();
        services.AddSingleton<ClusterRoomDirectory>();
        services.Replace(ServiceDescriptor.Singleton<IRoomDirectory>(provider => provider.GetRequiredService<ClusterRoomDirectory>()));
        services.AddHostedService<ClusterWatcher>();
        services.AddHostedService<ClusterVideoLeaving>();
    }

    /// <summary>The types that cross between silos as JSON: the protocol's records. Test and bench silos use the same rule.</summary>
    public static bool IsProtocolType(Type type) => type.Namespace?.StartsWith("Dicemarch.Protocol", StringComparison.Ordinal) == true;

    private static int FreePort(IPAddress address)
    {
        using var listener = new TcpListener(address, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
