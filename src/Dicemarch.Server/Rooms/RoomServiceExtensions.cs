using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Realtime;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Dicemarch.Server.Rooms;

public static class RoomServiceExtensions
{
    public static IServiceCollection AddRoomService(this IServiceCollection services)
    {
        services.AddRealtimeHubs();
        services.AddSingleton<Lobby>();
        services.AddSingleton<RoomDirectory>();
        services.TryAddSingleton<IRoomDirectory>(provider => provider.GetRequiredService<RoomDirectory>());
        services.TryAddSingleton<MatchSeeds>();
        services.TryAddSingleton(provider => new RoomClock(provider.GetRequiredService<TimeProvider>()));
        return services;
    }

    public static WebApplication MapRoomService(this WebApplication app)
    {
        app.UseRealtimeSignIn(HubPaths.Rooms, requireAppVersion: false);
        app.MapRealtimeHub<RoomHub>(HubPaths.Rooms);
        return app;
    }
}
