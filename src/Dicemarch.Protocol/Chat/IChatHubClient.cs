using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Chat;

/// <summary>Notices the chat service sends to a client.</summary>
public interface IChatHubClient : IRealtimeClient
{
    /// <summary>A private message to or from the receiver.</summary>
    Task OnPrivateMessage(ChatMessage message);

    /// <summary>A message published to a channel the receiver is subscribed to.</summary>
    Task OnChannelMessage(ChatMessage message);

    /// <summary>A watched user's status, at registration and on every change.</summary>
    Task OnStatusUpdate(StatusUpdate update);
}
