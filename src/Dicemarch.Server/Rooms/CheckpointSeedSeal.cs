using System.Security.Cryptography;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Identity;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// Seals a running match's dice seed for its checkpoint: whoever reads the store before the match
/// ends must not learn the rolls to come. AES-GCM under a key in the data folder's keys (shared by
/// every process of a cluster), bound to the match id.
/// </summary>
public sealed class CheckpointSeedSeal
{
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private readonly byte[] key;

    public CheckpointSeedSeal(ServerOptions options) =>
        key = SecretKeyFile.LoadOrCreate(Path.Combine(options.DataDirectory, "keys", "checkpoint-seed.key"), 32);

    public string Seal(byte[] seed, string matchId)
    {
        var sealedSeed = new byte[NonceBytes + TagBytes + seed.Length];
        var nonce = sealedSeed.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagBytes);
        aes.Encrypt(nonce, seed, sealedSeed.AsSpan(NonceBytes + TagBytes), sealedSeed.AsSpan(NonceBytes, TagBytes), System.Text.Encoding.UTF8.GetBytes(matchId));
        return Convert.ToBase64String(sealedSeed);
    }

    /// <exception cref="InvalidDataException">The text was not sealed for this match under this key.</exception>
    public byte[] Open(string sealedText, string matchId)
    {
        byte[] sealedSeed;
        try
        {
            sealedSeed = Convert.FromBase64String(sealedText);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException("The checkpoint's dice seed does not read.", e);
        }
        if (sealedSeed.Length <= NonceBytes + TagBytes) throw new InvalidDataException("The checkpoint's dice seed is too short.");
        var seed = new byte[sealedSeed.Length - NonceBytes - TagBytes];
        try
        {
            using var aes = new AesGcm(key, TagBytes);
            aes.Decrypt(sealedSeed.AsSpan(0, NonceBytes), sealedSeed.AsSpan(NonceBytes + TagBytes), sealedSeed.AsSpan(NonceBytes, TagBytes), seed,
                System.Text.Encoding.UTF8.GetBytes(matchId));
        }
        catch (AuthenticationTagMismatchException e)
        {
            throw new InvalidDataException("The checkpoint's dice seed was not sealed for this match under this server's key.", e);
        }
        return seed;
    }
}
