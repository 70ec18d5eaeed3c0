using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Dicemarch.Server.Hosting;

namespace Dicemarch.Server.Identity;

/// <summary>
/// Issues and checks the room-service token: player id, expiry and the account's token generation,
/// signed with HMAC-SHA256 under a key made on first start in the data folder (readable by the owner
/// only). A password reset moves the generation on, which ends the tokens issued before it (checked by
/// <see cref="RoomTokenGate"/>). Tokens of the older form without a generation read as generation 0.
/// Every part must be spelled the one way this service writes it.
/// </summary>
public sealed class RoomTokenService
{
    private readonly byte[] key;
    private readonly TimeProvider time;

    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);

    public RoomTokenService(ServerOptions options, TimeProvider time)
    {
        this.time = time;
        key = SecretKeyFile.LoadOrCreate(Path.Combine(options.DataDirectory, "keys", "room-token.key"), 32);
    }

    public string Issue(string playerId, long generation = 0)
    {
        long expires = time.GetUtcNow().Add(Lifetime).ToUnixTimeSeconds();
        string body = string.Join('.', Base64Url(Encoding.UTF8.GetBytes(playerId)), Number(expires), Number(generation));
        return body + "." + Base64Url(Sign(body));
    }

    /// <summary>
    /// True when the token is signed by us, unexpired and issued for <paramref name="playerId"/>; says
    /// which generation it carries. Whether that generation is still the account's is not checked here.
    /// </summary>
    public bool TryRead(string? playerId, string? token, out long generation)
    {
        generation = 0;
        if (string.IsNullOrEmpty(playerId) || string.IsNullOrEmpty(token) || token.Length > 1024) return false;
        string[] parts = token.Split('.');
        if (parts.Length is not (3 or 4)) return false;
        int signature = parts.Length - 1;
        string body = token[..token.LastIndexOf('.')];
        // Compared as text: a second spelling of the same signature bytes (padding, unused bits) is refused.
        byte[] expected = Encoding.ASCII.GetBytes(Base64Url(Sign(body)));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(parts[signature]))) return false;
        if (!TryNumber(parts[1], out long expires) || time.GetUtcNow().ToUnixTimeSeconds() >= expires) return false;
        if (parts.Length == 4 && !TryNumber(parts[2], out generation)) return false;
        return string.Equals(parts[0], Base64Url(Encoding.UTF8.GetBytes(playerId)), StringComparison.Ordinal);
    }

    /// <summary>The signature, expiry and owner of the token, without its generation.</summary>
    public bool Validate(string? playerId, string? token) => TryRead(playerId, token, out _);

    private byte[] Sign(string body) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body));

    private static string Base64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool TryNumber(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && text == Number(value);
}
