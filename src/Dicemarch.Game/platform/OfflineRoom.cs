using Dicemarch.Engine;

namespace Dicemarch.Game.platform;

/// <summary>
/// The room of a match played on this device alone. Its only member is the local player; what the
/// device raises comes back to it the way a room relays it: on a later frame, in the order raised.
/// </summary>
public sealed class OfflineRoom : IRoomClient
{
    public const int LocalActor = 1;

    private readonly IMainThreadQueue queue;
    private readonly RoomMember local;

    public OfflineRoom(IMainThreadQueue queue, string localPlayerId)
    {
        this.queue = queue;
        local = new RoomMember(LocalActor, localPlayerId, localPlayerId);
        Members = [local];
    }

    public string LocalNickName => local.NickName;
    public int LocalActorNumber => LocalActor;
    public bool InRoom { get; private set; } = true;
    public bool IsMasterClient => true;
    public IReadOnlyList<RoomMember> Members { get; private set; }

    public event Action<RoomEvent>? EventReceived;

    // Nobody else is ever in an offline room; the notices exist for the interface's sake.
    public event Action<RoomMember>? MemberLeft { add { } remove { } }
    public event Action<RoomMember>? MemberEntered { add { } remove { } }
    public event Action<Protocol.Rooms.SeatPresence>? SeatPresenceChanged { add { } remove { } }
    public event Action<int>? SpectatorsChanged { add { } remove { } }
    public event Action<Protocol.Rooms.MatchStart>? MatchStarted { add { } remove { } }
    public event Action<Protocol.Rooms.MatchEnd>? MatchEnded { add { } remove { } }

    public void RaiseEvent(byte code, object? content, RaiseEventOptions options)
    {
        if (content is not (null or int or string))
            throw new ArgumentException($"an event carries nothing, an int or a text, not {content.GetType().Name}", nameof(content));
        if (!InRoom || options.Receivers != EventReceivers.All) return;
        var relayed = new RoomEvent(code, content, local.ActorNumber, local.UserId);
        queue.Post(() =>
        {
            if (InRoom) EventReceived?.Invoke(relayed);
        });
    }

    /// <summary>Leaves the room: nothing raised earlier or later is delivered any more.</summary>
    public void Leave()
    {
        InRoom = false;
        Members = [];
    }
}
