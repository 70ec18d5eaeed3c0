using Dicemarch.Engine;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.Tests.Social;

/// <summary>A room whose other members speak when the test says so; what the device raises is recorded and relayed back.</summary>
public sealed class ScriptedRoom(IMainThreadQueue queue, string localId, IReadOnlyList<string> otherIds) : IRoomClient
{
    private readonly List<RoomMember> members =
        [new RoomMember(1, localId, localId), .. otherIds.Select((id, i) => new RoomMember(i + 2, id, id))];

    public List<(byte Code, object? Content)> Raised { get; } = [];

    public string LocalNickName => localId;
    public int LocalActorNumber => 1;
    public bool InRoom => true;
    public bool IsMasterClient => true;
    public IReadOnlyList<RoomMember> Members => members;

    public event Action<RoomEvent>? EventReceived;
    public event Action<RoomMember>? MemberLeft { add { } remove { } }
    public event Action<RoomMember>? MemberEntered { add { } remove { } }
    public event Action<Protocol.Rooms.MatchStart>? MatchStarted { add { } remove { } }
    public event Action<Protocol.Rooms.MatchEnd>? MatchEnded { add { } remove { } }
    public event Action<Protocol.Rooms.SeatPresence>? SeatPresenceChanged { add { } remove { } }
    public event Action<int>? SpectatorsChanged { add { } remove { } }
    public event Action<byte, string>? OwnEventRefused { add { } remove { } }

    public void RaiseEvent(byte code, object? content, RaiseEventOptions options)
    {
        Raised.Add((code, content));
        if (options.Receivers == EventReceivers.All) Deliver(code, content, localId);
    }

    /// <summary>Relays an event as the room would, stamped with <paramref name="senderId"/>.</summary>
    public void Deliver(byte code, object? content, string senderId)
    {
        int actor = members.FindIndex(m => m.UserId == senderId) + 1;
        var e = new RoomEvent(code, content, actor, senderId);
        queue.Post(() => EventReceived?.Invoke(e));
    }
}
