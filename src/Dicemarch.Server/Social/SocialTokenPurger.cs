/*
 * Runs in the background and removes expired tokens from the store once per interval. Log-in does
 * not depend on it, because AuthenticateAsync checks the expiry itself.
 */
using System.Data.Common;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Social;

/// <summary>Deletes expired social access tokens, daily.</summary>
public sealed class SocialTokenPurger(ISocialStore store, TimeProvider time, ILogger<SocialTokenPurger> log) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromDays(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval, time);
        try
        {
            // The first tick comes a full interval after the start.
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                // A database failure is logged and the next tick tries again.
                try { await store.PurgeExpiredSocialTokensAsync(time.GetUtcNow()); }
                catch (DbException e) { log.LogWarning("Purging expired social tokens failed: {Message}", e.Message); }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
