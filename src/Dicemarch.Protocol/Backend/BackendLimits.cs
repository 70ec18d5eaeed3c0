namespace Dicemarch.Protocol.Backend;

/// <summary>Sizes the backend refuses to exceed; a request over any of them is refused whole.</summary>
public static class BackendLimits
{
    public const int MaxRequestBodyBytes = 64 * 1024;
    public const int MaxUserDataKeyLength = 64;
    public const int MaxUserDataValueLength = 10_000;
    public const int MaxUserDataEntriesPerRequest = 50;
    public const int MaxUserDataEntriesPerPlayer = 100;
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;
    public const int MaxEmailLength = 254;
    public const int MaxCustomIdLength = 100;
    public const int MaxDisplayNameLength = 64;
    public const int MaxTokenLength = 4096;
    public const int MaxRecentMatches = 20;
    public const int MaxMatchIdLength = 64;
}
