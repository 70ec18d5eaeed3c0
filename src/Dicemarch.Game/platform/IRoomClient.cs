namespace Dicemarch.Game.platform;

/// <summary>Who receives a raised event.</summary>
public enum EventReceivers
{
    /// <summary>Every member of the room, the sender included.</summary>
    All,
    /// <summary>Every member but the sender.</summary>
    Others,
}

/// <summary>Options of a raised room event.</summary>
public readonly record struct RaiseEventOptions(EventReceivers Receivers = EventReceivers.All, bool Reliable = true);

/// <summary>One member of a room.</summary>
public sealed record RoomMember(int ActorNumber, string UserId, string NickName);

/// <summary>
/// An event relayed by the room. <see cref="SenderActor"/> and <see cref="SenderUserId"/> are stamped
/// by the room, never by the sender. <see cref="Content"/> is null, an <see cref="int"/> or a <see cref="string"/>.
/// <see cref="Sequence"/> is the referee's number of a board, turn or finish event (applied strictly in
/// that order), 0 for any other; the referee's own events (bots, away seats) have sender actor 0.
/// </summary>
public sealed record RoomEvent(byte Code, object? Content, int SenderActor, string SenderUserId, long Sequence = 0);

/// <summary>
/// What the match uses of the room it is played in. The offline room and the networked room client
/// both implement it; every notice is raised on the device's main thread.
/// </summary>
public interface IRoomClient
{
    /// <summary>The local member's nick name (the player id).</summary>
    string LocalNickName { get; }

    /// <summary>The local member's actor number in the current room.</summary>
    int LocalActorNumber { get; }

    /// <summary>True while the client is in a room.</summary>
    bool InRoom { get; }

    /// <summary>True when the local member is the room's master client.</summary>
    bool IsMasterClient { get; }

    /// <summary>The members of the current room, by actor number.</summary>
    IReadOnlyList<RoomMember> Members { get; }

    /// <summary>Raises an event; <paramref name="content"/> must be null, an int or a string.</summary>
    void RaiseEvent(byte code, object? content, RaiseEventOptions options);

    /// <summary>An event relayed by the room.</summary>
    event Action<RoomEvent>? EventReceived;

    /// <summary>A member left the room.</summary>
    event Action<RoomMember>? MemberLeft;

    /// <summary>A member entered the room.</summary>
    event Action<RoomMember>? MemberEntered;

    /// <summary>The room's referee started the match: seats, first seat and the dice commitment.</summary>
    event Action<Protocol.Rooms.MatchStart>? MatchStarted;

    /// <summary>The refereed match ended: finishing order, revealed seed, payouts.</summary>
    event Action<Protocol.Rooms.MatchEnd>? MatchEnded;

    /// <summary>A human seat went away (lost connection) or came back.</summary>
    event Action<Protocol.Rooms.SeatPresence>? SeatPresenceChanged;

    /// <summary>The number of spectators changed.</summary>
    event Action<int>? SpectatorsChanged;

    /// <summary>The room refused a request of this device (the event's code and the room's reason); nothing of it was relayed.</summary>
    event Action<byte, string>? OwnEventRefused;
}
