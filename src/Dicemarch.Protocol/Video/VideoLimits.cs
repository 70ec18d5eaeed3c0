namespace Dicemarch.Protocol.Video;

/// <summary>What a channel and a frame may be; a frame past a limit is dropped, the connection goes on.</summary>
public static class VideoLimits
{
    public const int MaxChannelNameLength = 64;
    public const int MaxChannelMembers = 8;
    public const int MaxFrameWidth = 320;
    public const int MaxFrameHeight = 240;

    /// <summary>Encoded bytes of one frame: it must fit one hub message, base64 included.</summary>
    public const int MaxFrameBytes = 40 * 1024;

    /// <summary>Frames a member may send per second; faster ones are dropped, not relayed.</summary>
    public const int MaxFramesPerSecond = 15;
}
