using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.Http.Connections;

namespace Dicemarch.Server.Rooms;

public static class RoomServiceExtensions
{
    public static IServiceCollection AddRoomService(this IServiceCollection services)
    {
        services.AddRealtimeHubs();
        services.AddSingleton<Lobby>();
        services.AddSingleton<RoomDirectory>();
        return services;
    }

    public static WebApplication MapRoomService(this WebApplication app)
    {
        app.UseRealtimeSignIn(HubPaths.Rooms, requireAppVersion: false);
        app.MapHub<RoomHub>(HubPaths.Rooms, hub => hub.Transports = HttpTransportType.WebSockets);
        return app;
    }
}
