using System.Data.Common;

namespace Dicemarch.Server.Storage;

/// <summary>Deletes expired sessions and recovery tokens and old log-in attempts, hourly.</summary>
public sealed class ExpiredRecordPurger(IGameStore store, TimeProvider time, ILogger<ExpiredRecordPurger> log) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);

    // Failures matter for the throttling window only; recovery tokens are kept a day to count the day's mails.
    public static readonly TimeSpan AttemptRetention = TimeSpan.FromDays(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    var now = time.GetUtcNow();
                    await store.PurgeExpiredAsync(now, now - AttemptRetention);
                }
                catch (DbException e)
                {
                    log.LogWarning("Purging expired records failed: {Message}", e.Message);
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
