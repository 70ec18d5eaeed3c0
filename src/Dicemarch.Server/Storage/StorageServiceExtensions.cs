using Dicemarch.Server.Hosting;

namespace Dicemarch.Server.Storage;

public static class StorageServiceExtensions
{
    public const string SqliteFileName = "dicemarch.db";

    public static IServiceCollection AddDicemarchStorage(this IServiceCollection services, ServerOptions options)
    {
        services.AddSingleton<IGameStore>(_ => options.Database == "postgres"
            ? new PostgresGameStore(options.DatabaseConnection
                ?? throw new InvalidOperationException("PostgreSQL needs a connection string."))
            : new SqliteGameStore(Path.Combine(options.DataDirectory, SqliteFileName)));
        services.AddSingleton<IRoomCheckpoints>(provider => provider.GetRequiredService<IGameStore>() as IRoomCheckpoints
            ?? throw new InvalidOperationException("The game store keeps no room checkpoints."));
        services.AddHostedService<ExpiredRecordPurger>();
        return services;
    }

    /// <summary>Creates or upgrades the schema; run before the server accepts requests.</summary>
    public static Task InitializeDicemarchStorageAsync(this IServiceProvider services, CancellationToken cancellationToken = default) =>
        services.GetRequiredService<IGameStore>().InitializeAsync(cancellationToken);
}
