using Dicemarch.Protocol.Chat;

namespace Dicemarch.Bench.Presence;

/// <summary>A friend's end of an outbox: what the socket would write is handed to the rounds instead.</summary>
public sealed class MeasuringChatClient(StatusRounds rounds, bool measuresMessages) : IChatHubClient
{
    public Task OnStatusUpdate(StatusUpdate update)
    {
        rounds.StatusSeen(update.Status);
        return Task.CompletedTask;
    }

    public Task OnPrivateMessage(ChatMessage message)
    {
        if (measuresMessages) rounds.MessageSeen();
        return Task.CompletedTask;
    }

    public Task OnChannelMessage(ChatMessage message) => Task.CompletedTask;

    public Task OnConnectionReplaced(string reason) => Task.CompletedTask;
}
