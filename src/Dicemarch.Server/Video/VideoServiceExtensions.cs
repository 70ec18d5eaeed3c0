using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.Http.Connections;

namespace Dicemarch.Server.Video;

public static class VideoServiceExtensions
{
    public static IServiceCollection AddVideoService(this IServiceCollection services)
    {
        services.AddRealtimeHubs();
        services.AddSingleton<VideoChannels>();
        return services;
    }

    public static WebApplication MapVideoService(this WebApplication app)
    {
        app.UseRealtimeSignIn(VideoHubPath.Path, requireAppVersion: false);
        app.MapHub<VideoHub>(VideoHubPath.Path, hub => hub.Transports = HttpTransportType.WebSockets);
        return app;
    }
}
