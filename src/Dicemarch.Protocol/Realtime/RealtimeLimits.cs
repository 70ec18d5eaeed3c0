namespace Dicemarch.Protocol.Realtime;

/// <summary>
/// Size limits both sides check. A request past one of them is refused with a clear error and the
/// connection goes on; a single hub message larger than <see cref="MaxHubMessageBytes"/> closes that
/// connection alone.
/// </summary>
public static class RealtimeLimits
{
    public const int MaxHubMessageBytes = 64 * 1024;

    public const int MaxUserIdLength = 128;
    public const int MaxAppVersionLength = 32;

    public const int MaxRoomNameLength = 64;
    public const int MaxRoomSize = 16;
    public const int MaxPropertyCount = 16;
    public const int MaxPropertyKeyLength = 32;
    public const int MaxPropertyTextLength = 2048;
    public const int MaxEventTextLength = 2048;

    public const int MaxChannelNameLength = 64;
    public const int MaxChannelsPerConnection = 16;
    public const int MaxChatTextLength = 1024;
    public const int MaxStatusMessageLength = 256;
    public const int MaxFriendsPerConnection = 500;
}
