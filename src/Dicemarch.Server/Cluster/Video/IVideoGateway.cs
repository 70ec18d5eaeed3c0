using Dicemarch.Protocol.Video;
using Orleans.Concurrency;

namespace Dicemarch.Server.Cluster.Video;

/// <summary>
/// A silo's end of the video channels: a channel grain sends here what this silo's connections
/// are to receive, one call per silo, and it queues each into the connection's own outbox.
/// </summary>
public interface IVideoGateway : IGrainObserver
{
    [OneWay]
    Task UserJoined(uint uid, string[] connectionIds);

    [OneWay]
    Task UserOffline(VideoUserOffline offline, string[] connectionIds);

    [OneWay]
    Task Frame(VideoFrame frame, string[] connectionIds);

    /// <summary>The channel let the connection go (its player left the room, or its silo was thought gone).</summary>
    [OneWay]
    Task Removed(string connectionId, string channel);
}
