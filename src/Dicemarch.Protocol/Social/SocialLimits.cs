namespace Dicemarch.Protocol.Social;

/// <summary>Limits the stand-in enforces; a request past one is refused with a clear message.</summary>
public static class SocialLimits
{
    public const int MaxNameLength = 40;
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;
    public const int MaxTokenLength = 128;
    public const int MaxMessageLength = 500;
    public const int MaxRecipients = 50;
    public const int MaxLinkLength = 2048;
    public const int MaxTitleLength = 200;
    public const int MaxDescriptionLength = 1000;
    public const int MaxFriendsListed = 5000;
    public const int MaxFriends = 5000;
    public const int MinPictureSize = 16;
    public const int MaxPictureSize = 512;
}
