using Dicemarch.Game.platform;

namespace Dicemarch.Game.Tests.Online;

/// <summary>A room with the local player "ANN" (actor 1) and "BEA" (actor 2) that delivers whatever a test hands it, sender stamp included.</summary>
internal sealed class TestRoom : IRoomClient
{
    public List<(byte Code, object? Content)> Raised { get; } = [];

    public string LocalNickName => "ANN";
    public int LocalActorNumber => 1;
    public bool InRoom => true;
    public bool IsMasterClient => true;
    public IReadOnlyList<RoomMember> Members => [new(1, "ANN", "ANN"), new(2, "BEA", "BEA")];

    public event Action<RoomEvent>? EventReceived;
    public event Action<RoomMember>? MemberLeft { add { } remove { } }
    public event Action<RoomMember>? MemberEntered { add { } remove { } }
    public event Action<Protocol.Rooms.MatchStart>? MatchStarted { add { } remove { } }
    public event Action<Protocol.Rooms.MatchEnd>? MatchEnded { add { } remove { } }
    public event Action<Protocol.Rooms.SeatPresence>? SeatPresenceChanged { add { } remove { } }
    public event Action<int>? SpectatorsChanged { add { } remove { } }
    public event Action<byte, string>? OwnEventRefused { add { } remove { } }

    public void RaiseEvent(byte code, object? content, RaiseEventOptions options) => Raised.Add((code, content));

    public void Deliver(byte code, object? content, int senderActor, string senderId) =>
        EventReceived?.Invoke(new RoomEvent(code, content, senderActor, senderId));
}
