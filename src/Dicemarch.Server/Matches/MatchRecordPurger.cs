using System.Data.Common;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Matches;

/// <summary>Deletes the records and replays of matches older than <see cref="ServerOptions.ReplayDays"/>, hourly.</summary>
public sealed class MatchRecordPurger(IMatchStore store, ServerOptions options, TimeProvider time, ILogger<MatchRecordPurger> log) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);

    /// <summary>Deletes what is older than the kept days now; returns how many matches went.</summary>
    public Task<int> PurgeOnceAsync() => store.PurgeMatchesAsync(MatchServiceExtensions.KeptSince(options, time));

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await PurgeOnceAsync();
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
