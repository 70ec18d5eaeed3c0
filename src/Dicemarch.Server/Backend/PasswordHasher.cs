using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Dicemarch.Server.Backend;

/// <summary>
/// PBKDF2-HMAC-SHA256 with a random salt, stored as "pbkdf2-sha256$iterations$salt$hash" so the
/// work factor can be raised later without breaking stored hashes. Open to extension so tests can
/// count the derivations a request costs.
/// </summary>
public class PasswordHasher
{
    public const int Iterations = 600_000;
    private const string Prefix = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Each derivation holds a core for a quarter second; a burst of log-ins must not take every thread.
    private readonly SemaphoreSlim slots = new(Environment.ProcessorCount);

    /// <summary>
    /// A hash that no password matches, with the stored hashes' work factor: checked in place of a
    /// missing account, so that an unknown name costs the same time as a wrong password.
    /// </summary>
    public string UnmatchableHash { get; } = string.Join('$', Prefix, Iterations.ToString(CultureInfo.InvariantCulture),
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(SaltBytes)), Convert.ToBase64String(RandomNumberGenerator.GetBytes(HashBytes)));

    public virtual async Task<string> HashAsync(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = await DeriveAsync(password, salt, Iterations);
        return string.Join('$', Prefix, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public virtual async Task<bool> VerifyAsync(string password, string encoded)
    {
        string[] parts = encoded.Split('$');
        if (parts.Length != 4 || parts[0] != Prefix
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) || iterations < 1)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        byte[] actual = await DeriveAsync(password, salt, iterations, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private async Task<byte[]> DeriveAsync(string password, byte[] salt, int iterations, int length = HashBytes)
    {
        await slots.WaitAsync();
        try
        {
            return Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, length);
        }
        finally
        {
            slots.Release();
        }
    }
}
