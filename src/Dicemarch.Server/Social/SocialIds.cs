using System.Security.Cryptography;

namespace Dicemarch.Server.Social;

/// <summary>Social user ids and post ids: 15 decimal digits, as the network's ids look; the store refuses a repeat.</summary>
public static class SocialIds
{
    public static string NewId()
    {
        Span<char> digits = stackalloc char[15];
        digits[0] = (char)('1' + RandomNumberGenerator.GetInt32(9));
        for (int i = 1; i < digits.Length; i++) digits[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        return new string(digits);
    }
}
