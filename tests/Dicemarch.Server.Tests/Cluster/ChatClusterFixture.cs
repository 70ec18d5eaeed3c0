using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Video;
using Dicemarch.Server.Chat;
using Dicemarch.Server.Cluster;
using Dicemarch.Server.Cluster.Chat;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Video;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Orleans.Hosting;
using Orleans.Serialization;
using Orleans.TestingHost;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>
/// Two silos of Orleans' in-process test cluster with cluster chat on each. Players connect to a
/// silo's chat directory as the hub would, with a real outbox over a recording client.
/// </summary>
public sealed class ChatClusterFixture : IAsyncLifetime
{
    // Protocol records cross silos as JSON, as the server's hosting sets it up.
    private static void AddProtocolSerializer(IServiceCollection services) =>
        services.AddSerializer(s => s.AddJsonSerializer(isSupported: ClusterSetup.IsProtocolType));

    private sealed class SiloSetup : ISiloConfigurator
    {
        public void Configure(ISiloBuilder silo)
        {
            silo.AddClusterChat();
            AddProtocolSerializer(silo.Services);
        }
    }

    private sealed class ClientSetup : IClientBuilderConfigurator
    {
        public void Configure(IConfiguration configuration, IClientBuilder client) => AddProtocolSerializer(client.Services);
    }

    private int connections;

    public TestCluster Cluster { get; private set; } = null!;

    /// <summary>The silos in a fixed order: the primary first.</summary>
    public IReadOnlyList<SiloHandle> Silos => [.. Cluster.Silos.OrderBy(s => s.InstanceNumber)];

    public async Task InitializeAsync()
    {
        var builder = new TestClusterBuilder(2);
        builder.AddSiloBuilderConfigurator<SiloSetup>();
        builder.AddClientBuilderConfigurator<ClientSetup>();
        Cluster = builder.Build();
        await Cluster.DeployAsync();
    }

    public async Task DisposeAsync()
    {
        await Cluster.StopAllSilosAsync();
        await Cluster.DisposeAsync();
    }

    public IChatDirectory DirectoryOn(int silo) => Cluster.GetSiloServiceProvider(Silos[silo].SiloAddress).GetRequiredService<IChatDirectory>();

    /// <summary>A video connection of the player on that silo; the test joins it to channels itself.</summary>
    public VideoTester VideoOn(int silo, string playerId)
    {
        string connectionId = $"video-{Interlocked.Increment(ref connections)}";
        var client = new RecordingVideoClient();
        var outbox = new ConnectionOutbox<IVideoHubClient>(client, new TestConnectionContext(connectionId, playerId),
            new OutboxLimits(1000, 10_000_000, TimeSpan.FromSeconds(5)), TimeProvider.System, NullLogger.Instance);
        var channels = Cluster.GetSiloServiceProvider(Silos[silo].SiloAddress).GetRequiredService<IVideoChannels>();
        return new VideoTester(channels, connectionId, playerId, outbox, client);
    }

    /// <summary>Opens a chat connection of the player on that silo, as the hub does at sign-in.</summary>
    public async Task<ChatTester> ConnectAsync(int silo, string playerId)
    {
        string connectionId = $"chat-{Interlocked.Increment(ref connections)}";
        var client = new RecordingChatClient();
        var context = new TestConnectionContext(connectionId, playerId);
        var outbox = new ConnectionOutbox<IChatHubClient>(client, context, new OutboxLimits(1000, 1_000_000, TimeSpan.FromSeconds(5)),
            TimeProvider.System, NullLogger.Instance);
        var directory = DirectoryOn(silo);
        await directory.OpenAsync(context, playerId, "1.0", outbox);
        return new ChatTester(directory, connectionId, playerId, client, context);
    }
}

/// <summary>One test connection: its directory, its id and what it received.</summary>
public sealed record ChatTester(IChatDirectory Directory, string ConnectionId, string PlayerId, RecordingChatClient Client, TestConnectionContext Context)
{
    public Task SetStatusAsync(int status, string? message = null) => Directory.SetStatusAsync(ConnectionId, status, message);

    public Task<ChatReply> AddFriendsAsync(params string[] userIds) => Directory.AddFriendsAsync(ConnectionId, userIds);

    public Task<ChatReply> SendAsync(string userId, string text) => Directory.SendPrivateMessageAsync(ConnectionId, userId, text);

    public Task CloseAsync() => Directory.CloseAsync(ConnectionId);
}

/// <summary>One test video connection.</summary>
public sealed record VideoTester(IVideoChannels Channels, string ConnectionId, string PlayerId, ConnectionOutbox<IVideoHubClient> Outbox, RecordingVideoClient Client)
{
    public Task<VideoJoinReply> JoinAsync(string channel, uint uid = 0) => Channels.JoinAsync(ConnectionId, PlayerId, channel, uid, Outbox);
}
