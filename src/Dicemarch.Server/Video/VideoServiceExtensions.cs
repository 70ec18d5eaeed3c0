using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Dicemarch.Server.Video;

public static class VideoServiceExtensions
{
    public static IServiceCollection AddVideoService(this IServiceCollection services)
    {
        services.AddRealtimeHubs();
        services.AddSingleton<VideoChannels>();
        // A cluster puts its own channels here, before or after this runs.
        services.TryAddSingleton<IVideoChannels>(sp => sp.GetRequiredService<VideoChannels>());
        return services;
    }

    public static WebApplication MapVideoService(this WebApplication app)
    {
        app.UseRealtimeSignIn(VideoHubPath.Path, requireAppVersion: false);
        app.MapRealtimeHub<VideoHub>(VideoHubPath.Path);
        return app;
    }
}
