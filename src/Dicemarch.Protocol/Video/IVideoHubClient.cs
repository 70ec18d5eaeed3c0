using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Video;

/// <summary>Notices the video stand-in sends to the members of a channel.</summary>
public interface IVideoHubClient : IRealtimeClient
{
    Task OnUserJoined(uint uid);

    Task OnUserOffline(VideoUserOffline offline);

    Task OnFrame(VideoFrame frame);
}
