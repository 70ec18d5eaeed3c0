using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Realtime;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Dicemarch.Server.Chat;

public static class ChatServiceExtensions
{
    public static IServiceCollection AddChatService(this IServiceCollection services)
    {
        services.AddRealtimeHubs();
        services.AddSingleton<ChatDirectory>();
        // A cluster puts its own directory here, before or after this runs.
        services.TryAddSingleton<IChatDirectory>(sp => sp.GetRequiredService<ChatDirectory>());
        return services;
    }

    public static WebApplication MapChatService(this WebApplication app)
    {
        app.UseRealtimeSignIn(HubPaths.Chat, requireAppVersion: true);
        app.MapRealtimeHub<ChatHub>(HubPaths.Chat);
        return app;
    }
}
