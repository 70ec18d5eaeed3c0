namespace Dicemarch.Protocol.Video;

/// <summary>Where the video stand-in's hub is mapped; it signs in with the room-service token, as the room hub does.</summary>
public static class VideoHubPath
{
    public const string Path = "/hubs/video";
}
