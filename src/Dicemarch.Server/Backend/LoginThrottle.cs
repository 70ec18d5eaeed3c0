using Dicemarch.Server.Hosting;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Backend;

/// <summary>
/// Slows password guessing without letting strangers lock an owner out. A failure is recorded only
/// once its password check has failed, and a success forgets the account's failures. A client address
/// with too many recent failures is refused at once. An account with too many makes each try wait
/// first, longer with every further failure, and is then checked as usual, so the right password
/// still gets in. Attempts under way count too, so a burst of parallel guesses cannot slip past.
/// </summary>
public sealed class LoginThrottle(IGameStore store, ServerOptions options, TimeProvider time)
{
    // Counting an attempt and recording a failure take turns, so each attempt counts every one
    // before it exactly once: either as under way or as recorded. The password checks run outside.
    private readonly SemaphoreSlim books = new(1, 1);
    private readonly Dictionary<string, int> underWay = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts an attempt on <paramref name="accountKey"/> (null when no account has the name tried):
    /// refuses it with <paramref name="tooManyCode"/> when the client address failed too often, and
    /// waits out the account's lock when it has one. Dispose the attempt when done.
    /// </summary>
    public async Task<LoginAttempt> BeginAsync(string? accountKey, string clientKey, string tooManyCode, CancellationToken cancellationToken)
    {
        var limits = options.SignIn;
        LoginAttempt? attempt = null;
        try
        {
            int failures;
            await books.WaitAsync(cancellationToken);
            try
            {
                int clientAhead = Enter(ClientSlot(clientKey));
                int accountAhead = accountKey is null ? 0 : Enter(AccountSlot(accountKey));
                attempt = new LoginAttempt(this, accountKey, clientKey);
                var counts = await store.CountLoginFailuresAsync(accountKey, clientKey, time.GetUtcNow() - limits.FailureWindow);
                if (counts.Client + clientAhead >= limits.FailuresPerClient)
                    throw new BackendException(StatusCodes.Status429TooManyRequests, tooManyCode,
                        $"Too many failed log-ins from your network; try again in {limits.FailureWindow.TotalMinutes:0} minutes.");
                failures = counts.Account + accountAhead;
            }
            finally
            {
                books.Release();
            }
            attempt.HadFailures = failures > 0;
            if (failures >= limits.FailuresPerAccount)
            {
                attempt.Locked = true;
                await Task.Delay(LockDelay(failures), time, cancellationToken);
            }
            return attempt;
        }
        catch
        {
            attempt?.Dispose();
            throw;
        }
    }

    /// <summary>The wait of a try on an account with this many recent failures: doubling from the first one past the limit.</summary>
    public TimeSpan LockDelay(int failures)
    {
        var limits = options.SignIn;
        int beyond = Math.Clamp(failures - limits.FailuresPerAccount, 0, 20);
        var delay = limits.LockDelay * (1L << beyond);
        return delay < limits.MaxLockDelay ? delay : limits.MaxLockDelay;
    }

    /// <summary>Records the failure, then stops counting the attempt as under way.</summary>
    internal async Task FailAsync(string? accountKey, string clientKey, Action left)
    {
        await books.WaitAsync();
        try
        {
            await store.RecordLoginFailureAsync(accountKey, clientKey, time.GetUtcNow());
            left();
        }
        finally
        {
            books.Release();
        }
    }

    internal Task ClearFailuresAsync(string accountKey) => store.ClearLoginFailuresAsync(accountKey);

    internal void Leave(string? accountKey, string clientKey)
    {
        lock (underWay)
        {
            Exit(ClientSlot(clientKey));
            if (accountKey is not null) Exit(AccountSlot(accountKey));
        }
    }

    private static string ClientSlot(string clientKey) => "client " + clientKey;

    private static string AccountSlot(string accountKey) => "account " + accountKey;

    /// <summary>Counts one more attempt under way on the key; returns how many were under way before it.</summary>
    private int Enter(string slot)
    {
        lock (underWay)
        {
            int before = underWay.GetValueOrDefault(slot);
            underWay[slot] = before + 1;
            return before;
        }
    }

    private void Exit(string slot)
    {
        int left = underWay.GetValueOrDefault(slot) - 1;
        if (left <= 0) underWay.Remove(slot);
        else underWay[slot] = left;
    }
}
