using Dicemarch.Server.Hosting;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// Closes a connection that sends hub messages faster than the configured rate, so one flooding
/// client cannot slow down the rooms of everybody else.
/// </summary>
public sealed class FloodGuardFilter(ServerOptions options, TimeProvider time, ILogger<FloodGuardFilter> logger) : IHubFilter
{
    private static readonly object BucketKey = new();

    public ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var context = invocation.Context;
        // Invocations of one connection run one at a time, so its bucket needs no lock.
        if (!context.Items.TryGetValue(BucketKey, out object? stored) || stored is not TokenBucket bucket)
        {
            var limits = options.Realtime;
            bucket = new TokenBucket(limits.MessageBurst, limits.MessagesPerSecond, time.GetTimestamp(), time.TimestampFrequency);
            context.Items[BucketKey] = bucket;
        }
        if (!bucket.TryTake(time.GetTimestamp()))
        {
            logger.LogWarning("Closing connection {ConnectionId} of {PlayerId}: more than {Rate} messages per second",
                context.ConnectionId, context.UserIdentifier, options.Realtime.MessagesPerSecond);
            context.Abort();
            throw new HubException("Too many messages: the connection is closed.");
        }
        return next(invocation);
    }
}
