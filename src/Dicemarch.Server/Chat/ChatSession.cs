namespace Dicemarch.Server.Chat;

/// <summary>What the chat service knows of one connection. Guarded by the directory's lock.</summary>
public sealed class ChatSession(string connectionId, string playerId, string appVersion)
{
    public string ConnectionId { get; } = connectionId;

    public string PlayerId { get; } = playerId;

    public string AppVersion { get; } = appVersion;

    public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Friends { get; } = new(StringComparer.Ordinal);
}
