/*
 * Registers one ChatDirectory for the whole process, so that all connections share channels and
 * presence, and maps the hub behind a sign-in that demands an app version.
 */
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Chat;

public static class ChatServiceExtensions
{
    public static IServiceCollection AddChatService(this IServiceCollection services)
    {
        services.AddRealtimeHubs();
        services.AddSingleton<ChatDirectory>();
        return services;
    }

    public static WebApplication MapChatService(this WebApplication app)
    {
        app.UseRealtimeSignIn(HubPaths.Chat, requireAppVersion: true);
        app.MapRealtimeHub<ChatHub>(HubPaths.Chat);
        return app;
    }
}
