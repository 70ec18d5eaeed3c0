using System.Security.Cryptography;

namespace Dicemarch.Server.Backend;

/// <summary>New player ids: 16 upper-case hex digits from 64 random bits; the store refuses a repeat.</summary>
public static class PlayerIds
{
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}
