using Dicemarch.Server.Chat;
using Dicemarch.Server.Cluster.Video;
using Dicemarch.Server.Video;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Dicemarch.Server.Cluster.Chat;

public static class ClusterChatExtensions
{
    /// <summary>Chat, presence and video channels over grains on this silo, in place of the single-process ones.</summary>
    public static ISiloBuilder AddClusterChat(this ISiloBuilder silo)
    {
        silo.Services.AddClusterChat();
        return silo;
    }

    public static IServiceCollection AddClusterChat(this IServiceCollection services)
    {
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<LocalChatGrains>();
        services.AddSingleton<ChatGateway>();
        services.AddSingleton<ClusterChatDirectory>();
        services.Replace(ServiceDescriptor.Singleton<IChatDirectory>(sp => sp.GetRequiredService<ClusterChatDirectory>()));
        services.AddSingleton<VideoGateway>();
        services.AddSingleton<ClusterVideoChannels>();
        services.Replace(ServiceDescriptor.Singleton<IVideoChannels>(sp => sp.GetRequiredService<ClusterVideoChannels>()));
        services.AddHostedService<ChatClusterWatch>();
        return services;
    }
}
