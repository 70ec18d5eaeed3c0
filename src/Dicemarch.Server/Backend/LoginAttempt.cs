namespace Dicemarch.Server.Backend;

/// <summary>One password log-in under way, from <see cref="LoginThrottle.BeginAsync"/>; report how its check went, then dispose it.</summary>
public sealed class LoginAttempt : IDisposable
{
    private readonly LoginThrottle throttle;
    private readonly string? accountKey;
    private readonly string clientKey;
    private int left;

    internal LoginAttempt(LoginThrottle throttle, string? accountKey, string clientKey)
    {
        this.throttle = throttle;
        this.accountKey = accountKey;
        this.clientKey = clientKey;
    }

    /// <summary>The account had too many failures: the try waited, and a wrong password is answered as "too many attempts".</summary>
    public bool Locked { get; internal set; }

    internal bool HadFailures { get; set; }

    /// <summary>The password check failed: recorded durably, only now.</summary>
    public Task FailedAsync() => throttle.FailAsync(accountKey, clientKey, Leave);

    /// <summary>The password was right: the account's earlier failures are forgotten.</summary>
    public Task SucceededAsync() =>
        accountKey is not null && HadFailures ? throttle.ClearFailuresAsync(accountKey) : Task.CompletedTask;

    public void Dispose() => Leave();

    private void Leave()
    {
        if (Interlocked.Exchange(ref left, 1) == 0) throttle.Leave(accountKey, clientKey);
    }
}
