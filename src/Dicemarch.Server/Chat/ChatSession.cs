using Dicemarch.Protocol.Chat;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Chat;

/// <summary>What the chat service knows of one connection. Guarded by the directory's lock.</summary>
public sealed class ChatSession(string connectionId, string playerId, string appVersion, ConnectionOutbox<IChatHubClient> outbox)
{
    public string ConnectionId { get; } = connectionId;

    public string PlayerId { get; } = playerId;

    public string AppVersion { get; } = appVersion;

    /// <summary>Every notice to this connection goes through here.</summary>
    public ConnectionOutbox<IChatHubClient> Outbox { get; } = outbox;

    public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Friends { get; } = new(StringComparer.Ordinal);
}
