using System.Data.Common;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Matches;

/// <summary>Deletes the records and replays of matches older than <see cref="ServerOptions.ReplayDays"/>, hourly.</summary>
public sealed class MatchRecordPurger(IMatchStore store, ServerOptions options, TimeProvider time, ILogger<MatchRecordPurger> log) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await store.PurgeMatchesAsync(MatchServiceExtensions.KeptSince(options, time));
                }
                catch (DbException e)
                {
                    log.LogWarning("Purging old match records failed: {Message}", e.Message);
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
