using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Identity;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Backend;

public static class BackendServiceExtensions
{
    public static IServiceCollection AddBackend(this IServiceCollection services)
    {
        services.AddSingleton<PasswordHasher>();
        services.AddSingleton<SessionTickets>();
        services.AddSingleton<LoginThrottle>();
        services.AddSingleton<GuestAccountLimiter>();
        services.AddSingleton<RoomTokenGate>();
        services.AddBackendRateLimits();
        services.AddSingleton<AccountService>();
        services.AddSingleton<UserDataService>();
        services.AddSingleton<ICoinStore>(provider => provider.GetRequiredService<IGameStore>() as ICoinStore
            ?? throw new InvalidOperationException("The game store does not keep a coin ledger."));
        services.AddSingleton<StoreStandIn>();
        services.AddSingleton<CoinsService>();
        services.AddSingleton<RecoveryService>();
        services.AddSingleton<PublicAddress>();
        services.AddSingleton<IMailTransport>(provider =>
        {
            var options = provider.GetRequiredService<ServerOptions>();
            return string.IsNullOrEmpty(options.SmtpHost) ? new OutboxFolderMailTransport(options) : new SmtpMailTransport(options);
        });
        services.AddSingleton<MailOutbox>();
        services.AddHostedService(provider => provider.GetRequiredService<MailOutbox>());
        return services;
    }

    public static WebApplication MapBackend(this WebApplication app)
    {
        app.UseWhen(context => context.Request.Path.StartsWithSegments("/api") || context.Request.Path.StartsWithSegments(BackendRoutes.RecoveryPage),
            branch => branch.UseMiddleware<BackendErrorMiddleware>());
        app.UseRateLimiter();
        LoginEndpoints.Map(app);
        AccountEndpoints.Map(app);
        UserDataEndpoints.Map(app);
        FriendsEndpoints.Map(app);
        MatchRecordEndpoints.Map(app);
        CoinsEndpoints.Map(app);
        StoreStandInEndpoints.Map(app);
        AdvertViewsEndpoints.Map(app);
        RecoveryPageEndpoints.Map(app);
        app.MapFallback("/api/{**rest}", () => Results.Json(
            new ErrorResponse(BackendErrorCodes.InvalidRequest, "There is no such backend request."),
            BackendJsonContext.Default.ErrorResponse, statusCode: StatusCodes.Status404NotFound));
        return app;
    }
}
