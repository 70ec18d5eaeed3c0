using System.Data.Common;
using System.Diagnostics;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Hosting;

/// <summary>
/// Prepares the database at start. A database that is not reachable yet (a server booting beside
/// it, a network still coming up) is retried for a while; one that is still unreachable, or refuses
/// outright, stops the start with a <see cref="ServerStartException"/> that says why.
/// </summary>
public static class DatabaseStartup
{
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    public static async Task InitializeAsync(IServiceProvider services, ServerOptions options, ILogger logger)
    {
        // Real time on purpose: this waits for another process, whatever clock the game runs on.
        var wait = TimeSpan.FromSeconds(Math.Max(0, options.DatabaseStartWaitSeconds));
        long start = Stopwatch.GetTimestamp();
        bool told = false;
        while (true)
        {
            try
            {
                await services.InitializeDicemarchStorageAsync();
                if (told) logger.LogWarning("The database is reachable now");
                return;
            }
            catch (DbException e) when (e.IsTransient && Stopwatch.GetElapsedTime(start) < wait)
            {
                if (!told)
                    logger.LogWarning("The database is not reachable ({Reason}); trying again every {Interval} s for up to {Wait} s",
                        e.Message, RetryInterval.TotalSeconds, wait.TotalSeconds);
                told = true;
                long left = (wait - Stopwatch.GetElapsedTime(start)).Ticks;
                await Task.Delay(TimeSpan.FromTicks(Math.Clamp(left, 0, RetryInterval.Ticks)));
            }
            catch (DbException e) when (e.IsTransient)
            {
                throw new ServerStartException(
                    $"the database is not reachable ({e.Message}); gave up after {Stopwatch.GetElapsedTime(start).TotalSeconds:0} s", e);
            }
            catch (DbException e)
            {
                throw new ServerStartException($"the database refused to open ({e.Message})", e);
            }
            catch (ArgumentException e)
            {
                // Npgsql's wording names the bad keyword, never a value of the connection string.
                throw new ServerStartException($"the database connection string is not valid ({e.Message})", e);
            }
        }
    }
}
