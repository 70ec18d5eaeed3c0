using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Dicemarch.Rules;

/// <summary>
/// The dice of a refereed match: every human roll is drawn from the match's secret seed and the
/// roll's number, so once the seed is revealed anyone can check every roll against the commitment
/// published at the start.
/// </summary>
public static class MatchDice
{
    public const int SeedBytes = 32;

    /// <summary>A fresh secret seed from the system's cryptographic generator.</summary>
    public static byte[] NewSeed() => RandomNumberGenerator.GetBytes(SeedBytes);

    /// <summary>The commitment to a seed: its SHA-256, lower-case hex.</summary>
    public static string Commitment(byte[] seed) => Convert.ToHexStringLower(SHA256.HashData(seed));

    /// <summary>True when <paramref name="seed"/> is the one <paramref name="commitment"/> was made for.</summary>
    public static bool Matches(byte[] seed, string commitment) =>
        string.Equals(Commitment(seed), commitment, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The face of roll number <paramref name="rollNumber"/> (1 for the match's first human roll):
    /// bytes of HMAC-SHA256(seed, number) taken in turn, dropping those of 252 and above so every face
    /// is equally likely; a further block (counter 1, 2, …) follows in the rare case one runs out.
    /// </summary>
    public static int Face(byte[] seed, long rollNumber)
    {
        Span<byte> message = stackalloc byte[12];
        Span<byte> mac = stackalloc byte[32];
        BinaryPrimitives.WriteInt64BigEndian(message, rollNumber);
        for (int block = 0; ; block++)
        {
            BinaryPrimitives.WriteInt32BigEndian(message[8..], block);
            HMACSHA256.HashData(seed, message, mac);
            foreach (byte b in mac)
                if (b < 252) return b % 6 + 1;
        }
    }

    /// <summary>Reads a seed written as hex; false for anything else.</summary>
    public static bool TryParseSeed(string? hex, out byte[] seed)
    {
        seed = [];
        if (hex is null || hex.Length != SeedBytes * 2) return false;
        try
        {
            seed = Convert.FromHexString(hex);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
