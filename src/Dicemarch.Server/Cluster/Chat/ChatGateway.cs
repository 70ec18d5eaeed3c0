using System.Collections.Concurrent;
using Dicemarch.Protocol.Chat;
using Dicemarch.Server.Chat;

namespace Dicemarch.Server.Cluster.Chat;

/// <summary>
/// This silo's chat connections and the observer that grains send their notices to: each one is
/// queued into the connection's own outbox, which keeps the slow-reader rules.
/// </summary>
public sealed class ChatGateway(IGrainFactory grains, ILocalSiloDetails silo) : IChatGateway, IDisposable
{
    private readonly ConcurrentDictionary<string, ClusterChatSession> sessions = new(StringComparer.Ordinal);
    private static readonly TimeSpan ReplacedNoticeGrace = TimeSpan.FromSeconds(2);
    private readonly Lock gate = new();
    private IChatGateway? reference;

    public SiloAddress Silo => silo.SiloAddress;

    public int Count => sessions.Count;

    public ChatConnectionRef RefFor(string connectionId) => new(connectionId, Reference, silo.SiloAddress);

    public void Add(ClusterChatSession session) => sessions[session.Self.ConnectionId] = session;

    public ClusterChatSession? Remove(string connectionId) => sessions.TryRemove(connectionId, out var session) ? session : null;

    public ClusterChatSession? Find(string connectionId) => sessions.GetValueOrDefault(connectionId);

    public ClusterChatSession[] All() => [.. sessions.Values];

    // Each notice crosses to this silo once for all its connections here, and is serialised once for them.
    public Task StatusChanged(PresenceStamp stamp, string[] connectionIds)
    {
        var notice = ChatNotices.Status(stamp.Update);
        foreach (string id in connectionIds) Find(id)?.ApplyStatus(stamp, notice);
        return Task.CompletedTask;
    }

    public Task PrivateMessage(ChatMessage message, string connectionId)
    {
        if (Find(connectionId) is { } session) session.Outbox.Post(ChatNotices.Private(message));
        return Task.CompletedTask;
    }

    public Task ChannelMessage(ChatMessage message, string[] connectionIds)
    {
        var notice = ChatNotices.Channel(message);
        foreach (string id in connectionIds)
            if (Find(id) is { } session && session.IsIn(message.Target)) session.Outbox.Post(notice);
        return Task.CompletedTask;
    }

    public Task Replaced(string connectionId)
    {
        if (Find(connectionId) is { } session) _ = CloseReplacedAsync(session);
        return Task.CompletedTask;
    }

    // As a hub does for a second connection on one silo: the old client may have stopped reading,
    // so its notice is waited for a short while only.
    private static async Task CloseReplacedAsync(ClusterChatSession session)
    {
        var told = session.Outbox.PostAndWait(c => c.OnConnectionReplaced("You connected from somewhere else."), 64);
        try { await told.WaitAsync(ReplacedNoticeGrace); }
        catch (TimeoutException) { }
        session.Connection.Abort();
    }

    public void Dispose()
    {
        lock (gate)
            if (reference is not null) grains.DeleteObjectReference<IChatGateway>(reference);
    }

    // Made on first use: the silo must be running to hand out references.
    private IChatGateway Reference
    {
        get
        {
            lock (gate) return reference ??= grains.CreateObjectReference<IChatGateway>(this);
        }
    }
}
