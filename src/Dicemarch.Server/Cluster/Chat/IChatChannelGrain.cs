using Dicemarch.Protocol.Chat;

namespace Dicemarch.Server.Cluster.Chat;

/// <summary>One chat channel's subscribers across the cluster, keyed by channel name.</summary>
public interface IChatChannelGrain : IForgetsSilo, IGrainWithStringKey
{
    Task JoinAsync(ChatConnectionRef member);

    Task LeaveAsync(ChatConnectionRef member);

    /// <summary>Sends the message to every subscriber; the sender is checked by its own silo.</summary>
    Task PublishAsync(ChatMessage message);
}
