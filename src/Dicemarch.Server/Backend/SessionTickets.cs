using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Backend;

/// <summary>
/// Session tickets: 256 random bits given to the client once; the store keeps only their SHA-256,
/// so a copy of the database signs nobody in.
/// </summary>
public sealed class SessionTickets(IGameStore store, TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);

    public async Task<(string Ticket, DateTimeOffset Expires)> IssueAsync(string playerId)
    {
        string ticket = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var expires = time.GetUtcNow() + Lifetime;
        await store.CreateSessionAsync(new SessionRecord(Hash(ticket), playerId, expires));
        return (ticket, expires);
    }

    /// <summary>The ticket's player, or null when it is unknown or expired. A ticket in use is kept alive.</summary>
    public async Task<string?> ValidateAsync(string ticket)
    {
        if (ticket.Length is 0 or > 128) return null;
        string hash = Hash(ticket);
        var session = await store.FindSessionAsync(hash);
        var now = time.GetUtcNow();
        if (session is null || session.Expires <= now) return null;
        // Renew at most about twice a day, not on every request.
        if (session.Expires - now < Lifetime / 2) await store.ExtendSessionAsync(hash, now + Lifetime);
        return session.PlayerId;
    }

    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
