using System.Buffers.Text;
using System.Security.Cryptography;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Storage;
using MimeKit;

namespace Dicemarch.Server.Backend;

/// <summary>
/// Password recovery: a mail with a one-time link that expires; the link's page sets a new
/// password. Only the token's hash is stored.
/// </summary>
public sealed class RecoveryService(
    IGameStore store,
    PasswordHasher hasher,
    MailOutbox outbox,
    PublicAddress address,
    ServerOptions options,
    TimeProvider time,
    ILogger<RecoveryService> log)
{
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    /// <summary>
    /// Queues the look-up and the mail; the request learns nothing of whether the address has an
    /// account, not even through its timing. An account gets at most one mail a minute and a few a
    /// day, however often it is asked for; each new link ends the older ones.
    /// </summary>
    public void Request(RecoveryEmailRequest request)
    {
        string email = EmailAddresses.Require(request.Email);
        outbox.Enqueue(async () =>
        {
            var account = await store.FindAccountByEmailAsync(email);
            if (account is null) return null;
            string token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
            var now = time.GetUtcNow();
            var limits = options.SignIn;
            if (!await store.TryCreateRecoveryTokenAsync(SessionTickets.Hash(token), account.PlayerId, now, now + TokenLifetime,
                    limits.RecoveryMailInterval, limits.RecoveryMailsPerDay))
            {
                log.LogInformation("Recovery mail for player {PlayerId} not sent: one was sent lately", account.PlayerId);
                return null;
            }
            log.LogInformation("Recovery mail made for player {PlayerId}", account.PlayerId);
            return Compose(email, token);
        });
    }

    public Task<bool> IsUsableAsync(string token) =>
        IsWellFormed(token) ? store.IsRecoveryTokenUsableAsync(SessionTickets.Hash(token), time.GetUtcNow()) : Task.FromResult(false);

    /// <summary>Sets the password and uses the token up; false when the token is unknown, used or expired.</summary>
    public async Task<bool> ResetAsync(string token, string newPassword)
    {
        // The token is checked before the password is hashed: a guessed token must cost no hashing.
        if (!await IsUsableAsync(token)) return false;
        AccountService.RequireValidPassword(newPassword);
        string hash = await hasher.HashAsync(newPassword);
        string? playerId = await store.ResetPasswordAsync(SessionTickets.Hash(token), hash, time.GetUtcNow());
        if (playerId is not null) log.LogInformation("Password reset for player {PlayerId}", playerId);
        return playerId is not null;
    }

    private static bool IsWellFormed(string token) => token.Length is > 0 and <= 128;

    private MimeMessage Compose(string email, string token)
    {
        string link = $"{address.BaseUrl}{BackendRoutes.RecoveryPage}?token={Uri.EscapeDataString(token)}";
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(options.SmtpFrom));
        message.To.Add(MailboxAddress.Parse(email));
        message.Subject = "Reset your Dicemarch password";
        message.Body = new TextPart("plain")
        {
            Text = $"""
                Someone asked to reset the password of the Dicemarch account of this address.

                To choose a new password, open this link within {TokenLifetime.TotalMinutes:0} minutes:

                {link}

                The link works once. If you did not ask for it, ignore this mail: your password stays as it is.
                """,
        };
        return message;
    }
}
