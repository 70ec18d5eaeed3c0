using Dicemarch.Server.Hosting;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Matches;

public static class MatchServiceExtensions
{
    /// <summary>The ledger rooms report their matches to, and the purge of old match records.</summary>
    public static IServiceCollection AddMatchLedger(this IServiceCollection services)
    {
        services.AddSingleton<IMatchStore>(provider => provider.GetRequiredService<IGameStore>() as IMatchStore
            ?? throw new InvalidOperationException("The game store does not keep match records."));
        services.AddSingleton<MatchSettlement>();
        services.AddSingleton<MatchLedger>();
        services.AddSingleton<IMatchLedger>(provider => provider.GetRequiredService<MatchLedger>());
        services.AddHostedService(provider => provider.GetRequiredService<MatchLedger>());
        services.AddHostedService<MatchRecordPurger>();
        return services;
    }

    /// <summary>The oldest end of a match whose record and replay are still kept.</summary>
    public static DateTimeOffset KeptSince(ServerOptions options, TimeProvider time) => time.GetUtcNow() - TimeSpan.FromDays(options.ReplayDays);
}
