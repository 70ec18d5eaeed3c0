using Dicemarch.Protocol.Chat;
using Orleans.Concurrency;

namespace Dicemarch.Server.Cluster.Chat;

/// <summary>
/// A silo's end of chat: grains send here what that silo's connections are to receive, and it
/// queues it into their outboxes. One-way, so no grain waits on a silo, nor on a slow reader.
/// </summary>
public interface IChatGateway : IGrainObserver
{
    [OneWay]
    Task StatusChanged(PresenceStamp stamp, string[] connectionIds);

    [OneWay]
    Task PrivateMessage(ChatMessage message, string connectionId);

    [OneWay]
    Task ChannelMessage(ChatMessage message, string[] connectionIds);

    /// <summary>The player connected on another silo: this older connection is told, then closed.</summary>
    [OneWay]
    Task Replaced(string connectionId);
}
