using System.Threading.RateLimiting;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Hosting;

namespace Dicemarch.Server.Backend;

/// <summary>
/// How many guest accounts one client address may make: a burst, then a steady trickle. Only a log-in
/// that makes an account counts; a guest signing in again never does.
/// </summary>
public sealed class GuestAccountLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> limiter;

    public GuestAccountLimiter(ServerOptions options)
    {
        var limits = options.SignIn;
        limiter = PartitionedRateLimiter.Create<string, string>(client => RateLimitPartition.GetTokenBucketLimiter(client, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = limits.GuestAccountsPerClient,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = limits.GuestAccountPeriod,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }

    /// <summary>Takes one new account from the client's allowance, or refuses with 429.</summary>
    public void AllowNewGuest(string clientKey)
    {
        using var lease = limiter.AttemptAcquire(clientKey);
        if (!lease.IsAcquired)
            throw new BackendException(StatusCodes.Status429TooManyRequests, BackendErrorCodes.TooManyAttempts,
                "Too many new accounts from your network; try again later.");
    }

    public void Dispose() => limiter.Dispose();
}
