namespace Dicemarch.Server.Cluster.Chat;

/// <summary>Sends made without waiting: a failure (a silo gone) is logged, never thrown into the grain that sent.</summary>
public static class OneWayCalls
{
    public static void Observe(Task call, ILogger logger, string what)
    {
        if (call.IsCompletedSuccessfully) return;
        _ = call.ContinueWith(t => logger.LogDebug(t.Exception, "A notice ({What}) did not leave", what),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }
}
