/*
 * Wires the video hub into the web application: AddVideoService registers the services, and
 * MapVideoService then puts sign-in and the hub on the same path.
 */
using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Video;

public static class VideoServiceExtensions
{
    public static IServiceCollection AddVideoService(this IServiceCollection services)
    {
        services.AddRealtimeHubs();
        // A singleton, because all connections must see the same channel membership.
        services.AddSingleton<VideoChannels>();
        return services;
    }

    public static WebApplication MapVideoService(this WebApplication app)
    {
        app.UseRealtimeSignIn(VideoHubPath.Path, requireAppVersion: false);
        app.MapRealtimeHub<VideoHub>(VideoHubPath.Path);
        return app;
    }
}
