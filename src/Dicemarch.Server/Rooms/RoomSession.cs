using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Rooms;

/// <summary>What the room service knows of one connection: who it is, how to reach it and which room it is in.</summary>
public sealed class RoomSession(string connectionId, string playerId, INoticeOutbox<IRoomHubClient> outbox)
{
    private Room? room;
    private volatile bool closed;

    public string ConnectionId { get; } = connectionId;

    public string PlayerId { get; } = playerId;

    /// <summary>Every notice to this connection goes through here.</summary>
    public INoticeOutbox<IRoomHubClient> Outbox { get; } = outbox;

    public Room? Room => Volatile.Read(ref room);

    /// <summary>The connection has gone; rooms must not take it in any more.</summary>
    public bool IsClosed => closed;

    public void MarkClosed() => closed = true;

    internal bool TryEnter(Room entered) => Interlocked.CompareExchange(ref room, entered, null) is null;

    internal void Exit(Room left) => Interlocked.CompareExchange(ref room, null, left);
}
