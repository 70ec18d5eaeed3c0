using System.Globalization;
using System.Threading.RateLimiting;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Hosting;
using Microsoft.AspNetCore.RateLimiting;

namespace Dicemarch.Server.Backend;

/// <summary>
/// Per-client-address limits of the requests anyone may send without signing in and that cost the
/// server work or mail: the recovery request and the recovery page; and of the match records, whose
/// replays are the largest answers the backend reads from its store. A refused request is answered
/// 429 with Retry-After, before any of its work is done.
/// </summary>
public static class BackendRateLimits
{
    public const string RecoveryMailPolicy = "recovery-mail";
    public const string RecoveryPagePolicy = "recovery-page";
    public const string MatchRecordsPolicy = "match-records";

    public static IServiceCollection AddBackendRateLimits(this IServiceCollection services)
    {
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<ServerOptions>((limiter, server) =>
        {
            var limits = server.SignIn;
            limiter.AddPolicy(RecoveryMailPolicy, context => PerClient(context, limits.RecoveryRequestsPerClient, limits.RecoveryRequestPeriod));
            limiter.AddPolicy(RecoveryPagePolicy, context => PerClient(context, limits.RecoveryPageRequestsPerClient, limits.RecoveryPagePeriod));
            limiter.AddPolicy(MatchRecordsPolicy, context => PerClient(context, server.MatchRecordRequestsPerClient, server.MatchRecordRequestPeriod));
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (rejected, _) => RefuseAsync(rejected.HttpContext, rejected.Lease);
        });
        return services;
    }

    /// <summary>
    /// The bucket starts full and regains one token per period. With a burst of 5 and a period of
    /// one minute, five requests pass at once, the sixth is refused, and one more passes a minute
    /// later. QueueLimit 0 refuses at once instead of holding the request open.
    /// </summary>
    private static RateLimitPartition<string> PerClient(HttpContext context, int burst, TimeSpan period) =>
        RateLimitPartition.GetTokenBucketLimiter(ClientAddress.KeyOf(context), _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = true,
        });

    private static async ValueTask RefuseAsync(HttpContext context, RateLimitLease lease)
    {
        // Rounded up so that a client obeying Retry-After does not come back too early: 12.3
        // seconds becomes 13, and 0 becomes 1. A lease that names no wait gives 60.
        int seconds = lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) : 60;
        string message = $"Too many requests from your network; try again in {seconds} seconds.";
        var response = context.Response;
        response.StatusCode = StatusCodes.Status429TooManyRequests;
        response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        response.Headers.CacheControl = "no-store";
        // The recovery page is opened in a browser, so it gets HTML; other limited routes get the
        // JSON error shape.
        if (context.Request.Path.StartsWithSegments(BackendRoutes.RecoveryPage))
        {
            response.ContentType = "text/html; charset=utf-8";
            await response.WriteAsync(RecoveryPage.TooManyRequests(message), context.RequestAborted);
            return;
        }
        await response.WriteAsJsonAsync(new ErrorResponse(BackendErrorCodes.TooManyAttempts, message), BackendJsonContext.Default.ErrorResponse, cancellationToken: context.RequestAborted);
    }
}
