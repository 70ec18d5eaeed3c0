/*
 * Signs up social accounts, logs them in and recognises their access tokens. SignUpAsync validates
 * the request, hashes the password and stores the account under a fresh id. LogInAsync checks the
 * password under the throttle, then stores a token's hash and returns the plain token.
 * AuthenticateAsync hashes a presented token in the same way to find that record again, so both
 * sides must keep using SessionTickets.Hash. Refusals are thrown as BackendException, except in
 * AuthenticateAsync, which answers null.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using Dicemarch.Protocol.Social;
using Dicemarch.Server.Backend;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Social;

/// <summary>
/// The stand-in's accounts and access tokens. Passwords are hashed as the backend's are; tokens are
/// 256 random bits handed out once and kept only as their SHA-256.
/// </summary>
public sealed class SocialAccounts(ISocialStore store, PasswordHasher hasher, LoginThrottle throttle, TimeProvider time)
{
    /// <summary>Long-lived, as the network's desktop tokens are; the game keeps one between runs.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(60);

    // The throttle's table is shared with the backend's accounts; the prefix keeps the two apart.
    private const string ThrottlePrefix = "social:";
    /// <summary>
    /// How many ids a sign-up tries before it gives up; each pass draws a new one.
    /// </summary>
    private const int IdAttempts = 8;

    public async Task<SocialUser> SignUpAsync(SocialSignUpRequest request)
    {
        // The trimmed name is the one stored, while lookups go by the key that KeyOf derives from
        // it.
        string name = RequireValidName(request.Name);
        RequireValidPassword(request.Password);
        string key = SocialAccountRecord.KeyOf(name);
        // Looking the name up first spares the password hash when it is already taken.
        if (await store.FindSocialAccountByNameAsync(key) is not null) throw NameTaken(name);
        string hash = await hasher.HashAsync(request.Password);
        for (int i = 0; i < IdAttempts; i++)
        {
            var account = new SocialAccountRecord(SocialIds.NewId(), name, hash, time.GetUtcNow());
            if (await store.TryCreateSocialAccountAsync(account)) return new SocialUser(account.SocialId, account.Name);
            // A refused create means that either the id or the name exists. Another sign-up may
            // have taken the name since the first lookup, and no new id would help then; otherwise
            // the loop tries the next id.
            if (await store.FindSocialAccountByNameAsync(key) is not null) throw NameTaken(name);
        }
        throw new InvalidOperationException("No free social user id was found.");
    }

    public async Task<AccessTokenResult> LogInAsync(AccessTokenRequest request, string clientKey, CancellationToken cancellationToken)
    {
        // Checked before the throttle begins, so a malformed request does not count as a failed
        // log-in.
        var permissions = RequirePermissions(request.Permissions);
        string key = SocialAccountRecord.KeyOf(request.Name ?? "");
        // An empty or overlong name cannot belong to an account, so it is treated as unknown
        // without asking the store.
        var account = key.Length is > 0 and <= SocialLimits.MaxNameLength ? await store.FindSocialAccountByNameAsync(key) : null;
        using var attempt = await throttle.BeginAsync(account is null ? null : ThrottlePrefix + account.SocialId, clientKey,
            SocialErrorCodes.TooManyAttempts, cancellationToken);
        // One answer and one cost for an unknown name and a wrong password: the login screen need not tell which accounts exist.
        string password = request.Password ?? "";
        // An overlong password fails before any hashing. An unknown name is still verified,
        // against a hash that cannot match, and the last test is what permits account! further
        // down.
        bool right = password.Length <= SocialLimits.MaxPasswordLength
            && await hasher.VerifyAsync(password, account?.PasswordHash ?? hasher.UnmatchableHash)
            && account is not null;
        if (!right)
        {
            // The failure is recorded before Locked is read, and the answer turns from 401 to 429
            // once the account is locked.
            await attempt.FailedAsync();
            if (attempt.Locked)
                throw new BackendException(StatusCodes.Status429TooManyRequests, SocialErrorCodes.TooManyAttempts,
                    "Too many failed log-ins for this account; each try now waits a few seconds.");
            throw WrongNameOrPassword();
        }
        await attempt.SucceededAsync();

        // 32 bytes become 43 URL-safe characters without padding. This string exists only here and
        // in the answer; the store gets its hash.
        string token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var expires = time.GetUtcNow() + TokenLifetime;
        await store.CreateSocialTokenAsync(new SocialTokenRecord(SessionTickets.Hash(token), account!.SocialId, permissions, expires));
        return new AccessTokenResult(token, account.SocialId, permissions, expires);
    }

    /// <summary>The token's account and permissions; null when the token is unknown or expired.</summary>
    public async Task<SocialCaller?> AuthenticateAsync(string token)
    {
        // Lengths no issued token can have are refused before hashing and lookup.
        if (token.Length is 0 or > SocialLimits.MaxTokenLength) return null;
        var record = await store.FindSocialTokenAsync(SessionTickets.Hash(token));
        // A token is already expired at the very instant of its expiry time.
        return record is null || record.Expires <= time.GetUtcNow() ? null : new SocialCaller(record.SocialId, record.Permissions);
    }

    public static string RequireValidName(string? name)
    {
        // Trimming comes first, so a name of spaces only is empty and refused, and " Ann " counts
        // as three characters.
        string trimmed = (name ?? "").Trim();
        if (trimmed.Length is 0 or > SocialLimits.MaxNameLength || trimmed.Any(char.IsControl))
            throw new BackendException(StatusCodes.Status400BadRequest, SocialErrorCodes.InvalidName,
                $"The name must have 1 to {SocialLimits.MaxNameLength} characters and no control characters.");
        return trimmed;
    }

    private static void RequireValidPassword(string? password)
    {
        if (password is null || password.Length is < SocialLimits.MinPasswordLength or > SocialLimits.MaxPasswordLength)
            throw new BackendException(StatusCodes.Status400BadRequest, SocialErrorCodes.InvalidPassword,
                $"The password must have {SocialLimits.MinPasswordLength} to {SocialLimits.MaxPasswordLength} characters.");
    }

    /// <summary>
    /// The limit of eight counts the list as sent: nine copies of one permission are refused, while
    /// two copies pass and are granted once.
    /// </summary>
    private static string[] RequirePermissions(IReadOnlyList<string>? asked)
    {
        if (asked is null || asked.Count is 0 or > 8) throw SocialRefusal.BadRequest("Ask for 1 to 8 permissions.");
        foreach (string permission in asked)
            if (!SocialPermissions.Known.Contains(permission)) throw SocialRefusal.BadRequest($"There is no permission \"{Shorten(permission)}\".");
        return [.. asked.Distinct(StringComparer.Ordinal)];
    }

    /// <summary>
    /// Keeps an error message from echoing text of any length: 41 characters become the first 40
    /// and an ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static BackendException NameTaken(string name) =>
        new(StatusCodes.Status409Conflict, SocialErrorCodes.NameTaken, $"The name \"{name}\" is taken; choose another.");

    private static BackendException WrongNameOrPassword() =>
        new(StatusCodes.Status401Unauthorized, SocialErrorCodes.WrongNameOrPassword, "The name or the password is wrong.");
}
