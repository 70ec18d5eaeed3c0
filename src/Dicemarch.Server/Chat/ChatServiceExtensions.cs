namespace Dicemarch.Server.Chat;

public static class ChatServiceExtensions
{
    public static IServiceCollection AddChatService(this IServiceCollection services) => services;

    public static WebApplication MapChatService(this WebApplication app) => app;
}
