namespace Dicemarch.Server.Backend;

public static class BackendServiceExtensions
{
    public static IServiceCollection AddBackend(this IServiceCollection services) => services;

    public static WebApplication MapBackend(this WebApplication app) => app;
}
