using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Hosting;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>SignalR set-up shared by the room and chat hubs; safe to call from both.</summary>
public static class RealtimeHubsRegistration
{
    public static IServiceCollection AddRealtimeHubs(this IServiceCollection services)
    {
        if (services.Any(d => d.ServiceType == typeof(FloodGuardFilter))) return services;
        services.AddSingleton<FloodGuardFilter>();
        services.AddSingleton(typeof(PlayerConnections<>));
        services.AddSingleton(typeof(ConnectionOutboxes<,>));
        services.AddSignalR();
        services.AddOptions<HubOptions>().Configure<ServerOptions>((hub, server) =>
        {
            var timeout = TimeSpan.FromSeconds(Math.Max(1, server.KeepAliveTimeoutSeconds));
            hub.ClientTimeoutInterval = timeout;
            hub.KeepAliveInterval = timeout / 4;
            hub.MaximumReceiveMessageSize = RealtimeLimits.MaxHubMessageBytes;
            // One invocation at a time per connection: this is what keeps a sender's events in order.
            hub.MaximumParallelInvocationsPerClient = 1;
            hub.EnableDetailedErrors = false;
            hub.AddFilter<FloodGuardFilter>();
        });
        return services;
    }
}
