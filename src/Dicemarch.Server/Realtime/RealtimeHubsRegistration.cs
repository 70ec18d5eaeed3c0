using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Hosting;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>SignalR set-up shared by the room and chat hubs; safe to call from both.</summary>
public static class RealtimeHubsRegistration
{
    public static IServiceCollection AddRealtimeHubs(this IServiceCollection services)
    {
        if (services.Any(d => d.ServiceType == typeof(FloodGuard))) return services;
        services.AddSingleton<FloodGuard>();
        services.AddSingleton(typeof(PlayerConnections<>));
        services.AddSingleton(typeof(ConnectionOutboxes<,>));
        // Before AddSignalR, which only adds its own lifetime manager when none is there.
        services.AddSingleton(typeof(HubLifetimeManager<>), typeof(OutboxLifetimeManager<>));
        // JSON for any client; MessagePack for the game's, fewer bytes and cheaper to write and read.
        services.AddSignalR(hub => hub.AddFilter<ClosingConnectionFilter>()).AddMessagePackProtocol();
        services.AddOptions<HubOptions>().Configure<ServerOptions>((hub, server) =>
        {
            var timeout = TimeSpan.FromSeconds(Math.Max(1, server.KeepAliveTimeoutSeconds));
            hub.ClientTimeoutInterval = timeout;
            hub.KeepAliveInterval = timeout / 4;
            hub.MaximumReceiveMessageSize = RealtimeLimits.MaxHubMessageBytes;
            // One invocation at a time per connection: this is what keeps a sender's events in order.
            hub.MaximumParallelInvocationsPerClient = 1;
            hub.EnableDetailedErrors = false;
        });
        return services;
    }

    /// <summary>Maps a hub over WebSockets only, with every frame its clients send counted by <see cref="FloodGuard"/>.</summary>
    public static IEndpointConventionBuilder MapRealtimeHub<THub>(this IEndpointRouteBuilder endpoints, string path) where THub : Hub
    {
        var guard = endpoints.ServiceProvider.GetRequiredService<FloodGuard>();
        var options = new HttpConnectionDispatcherOptions { Transports = HttpTransportType.WebSockets };
        return endpoints.MapConnections(path, options, connection => connection
                .Use(next => context => guard.RunAsync(context, next))
                .UseHub<THub>())
            .WithMetadata(new HubMetadata(typeof(THub)));
    }
}
