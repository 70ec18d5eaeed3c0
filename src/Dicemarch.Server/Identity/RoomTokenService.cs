using System.Security.Cryptography;
using System.Text;
using Dicemarch.Server.Hosting;

namespace Dicemarch.Server.Identity;

/// <summary>
/// Issues and checks the room-service token: player id and expiry signed with HMAC-SHA256 under a
/// key made on first start in the data folder (readable by the owner only).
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

    public string Issue(string playerId)
    {
        long expires = time.GetUtcNow().Add(Lifetime).ToUnixTimeSeconds();
        string body = Base64Url(Encoding.UTF8.GetBytes(playerId)) + "." + expires.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return body + "." + Base64Url(Sign(body));
    }

    /// <summary>True when the token is well formed, signed by us, unexpired and issued for <paramref name="playerId"/>.</summary>
    public bool Validate(string? playerId, string? token)
    {
        if (string.IsNullOrEmpty(playerId) || string.IsNullOrEmpty(token) || token.Length > 1024) return false;
        string[] parts = token.Split('.');
        if (parts.Length != 3) return false;
        string body = parts[0] + "." + parts[1];
        byte[] expected = Sign(body);
        byte[] given;
        try { given = FromBase64Url(parts[2]); } catch (FormatException) { return false; }
        if (!CryptographicOperations.FixedTimeEquals(expected, given)) return false;
        if (!long.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long expires)) return false;
        if (time.GetUtcNow().ToUnixTimeSeconds() >= expires) return false;
        string owner;
        try { owner = Encoding.UTF8.GetString(FromBase64Url(parts[0])); } catch (FormatException) { return false; }
        return string.Equals(owner, playerId, StringComparison.Ordinal);
    }

    private byte[] Sign(string body) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body));

    private static string Base64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        string s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        return Convert.FromBase64String(s);
    }
}
