using System.Security.Cryptography;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Backend;

/// <summary>
/// At most <see cref="MaxFailures"/> failed password log-ins per account in <see cref="Window"/>.
/// An attempt is recorded and counted in one step before its password is checked, and forgotten
/// when it succeeds, so a burst of parallel guesses cannot all slip past the count.
/// </summary>
public sealed class LoginThrottle(IGameStore store, TimeProvider time)
{
    public const int MaxFailures = 10;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(10);

    /// <summary>An attempt id to pass to <see cref="SucceededAsync"/>, or null when the account is locked for now.</summary>
    public async Task<string?> BeginAsync(string playerId)
    {
        string attemptId = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var now = time.GetUtcNow();
        int attempts = await store.RecordLoginAttemptAsync(playerId, attemptId, now, now - Window);
        if (attempts <= MaxFailures) return attemptId;
        // Refused without checking the password, so it is not a failure of its own.
        await store.ForgetLoginAttemptAsync(attemptId);
        return null;
    }

    public Task SucceededAsync(string attemptId) => store.ForgetLoginAttemptAsync(attemptId);
}
