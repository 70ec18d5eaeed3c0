/*
 * Registers the social network's services and adds its routes to the application. AddSocialNetwork
 * must run before the application is built, MapSocialNetwork after.
 */
using Dicemarch.Server.Backend;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Social;

public static class SocialServiceExtensions
{
    /// <summary>The social-network stand-in, and the backend's check of social tokens against it.</summary>
    public static IServiceCollection AddSocialNetwork(this IServiceCollection services)
    {
        // Shares the game store's instance, which must be registered separately. A store without
        // social support fails when first resolved, not at registration.
        services.AddSingleton<ISocialStore>(provider => provider.GetRequiredService<IGameStore>() as ISocialStore
            ?? throw new InvalidOperationException("The game store does not keep the social network's records."));
        services.AddSingleton<SocialAccounts>();
        services.AddSingleton<SocialGraph>();
        services.AddSingleton<ISocialTokenVerifier, SocialNetworkTokenVerifier>();
        services.AddHostedService<SocialTokenPurger>();
        return services;
    }

    public static WebApplication MapSocialNetwork(this WebApplication app)
    {
        // Matches whole path segments: "/social/v1/me" gets the JSON error answers, "/social/v10"
        // does not.
        app.UseWhen(context => context.Request.Path.StartsWithSegments("/social/v1"),
            branch => branch.UseMiddleware<BackendErrorMiddleware>());
        SocialEndpoints.Map(app);
        SocialPageEndpoints.Map(app);
        return app;
    }
}
