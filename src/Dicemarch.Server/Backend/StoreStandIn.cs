using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Identity;

namespace Dicemarch.Server.Backend;

/// <summary>
/// The store the game buys coin packs from, hosted by this server: it issues a purchase token naming
/// the product, the buyer and a nonce, signed with HMAC-SHA256, and checks such tokens when they are
/// redeemed. A token that was not issued here does not verify.
/// </summary>
public sealed class StoreStandIn
{
    private const string Version = "s1";
    private const int NonceBytes = 16;
    private readonly byte[] key;

    public StoreStandIn(ServerOptions options) =>
        key = string.IsNullOrEmpty(options.StoreSigningKey)
            ? SecretKeyFile.LoadOrCreate(Path.Combine(options.DataDirectory, "keys", "store-signing.key"), 32)
            : Encoding.UTF8.GetBytes(options.StoreSigningKey);

    public string Issue(string productId, string playerId)
    {
        string nonce = Convert.ToHexString(RandomNumberGenerator.GetBytes(NonceBytes));
        byte[] payload = Encoding.UTF8.GetBytes(string.Join('\n', Version, productId, playerId, nonce));
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(key, payload));
    }

    /// <summary>The purchase a token names, when it was signed here; null for anything else.</summary>
    public StorePurchase? Verify(string? token)
    {
        if (token is null || token.Length > Protocol.Backend.BackendLimits.MaxTokenLength) return null;
        int dot = token.IndexOf('.');
        if (dot <= 0) return null;
        byte[] payload, mac;
        try
        {
            payload = Base64Url.DecodeFromChars(token.AsSpan(0, dot));
            mac = Base64Url.DecodeFromChars(token.AsSpan(dot + 1));
        }
        catch (FormatException)
        {
            return null;
        }
        if (!CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(key, payload))) return null;
        string[] parts = Encoding.UTF8.GetString(payload).Split('\n');
        return parts.Length == 4 && parts[0] == Version ? new StorePurchase(parts[1], parts[2], parts[3]) : null;
    }
}

/// <summary>What a verified purchase token names.</summary>
public sealed record StorePurchase(string ProductId, string PlayerId, string Nonce);
