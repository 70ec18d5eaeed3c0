namespace Dicemarch.Protocol.Video;

/// <summary>Why a member went offline.</summary>
public static class VideoOfflineReason
{
    /// <summary>It left the channel.</summary>
    public const int Quit = 0;

    /// <summary>Its connection dropped.</summary>
    public const int Dropped = 1;
}
