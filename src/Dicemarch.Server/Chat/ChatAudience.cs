using Dicemarch.Protocol.Chat;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Chat;

/// <summary>
/// Who one kind of notice goes to (a channel's members, a player's watchers), with their outboxes
/// listed once per change of the audience rather than once per notice. Guarded by the directory's
/// lock; a listing handed out is never changed, so it may be sent to outside the lock.
/// </summary>
public sealed class ChatAudience
{
    private readonly HashSet<ChatSession> sessions = [];
    private ConnectionOutbox<IChatHubClient>[]? outboxes;

    public int Count => sessions.Count;

    public void Add(ChatSession session)
    {
        if (sessions.Add(session)) outboxes = null;
    }

    public void Remove(ChatSession session)
    {
        if (sessions.Remove(session)) outboxes = null;
    }

    public ConnectionOutbox<IChatHubClient>[] Outboxes() => outboxes ??= [.. sessions.Select(s => s.Outbox)];
}
