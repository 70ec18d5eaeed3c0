using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// Notices the room service sends to a client. Notices about one room reach every member in the
/// order the room produced them.
/// </summary>
public interface IRoomHubClient : IRealtimeClient
{
    /// <summary>The lobby's room list, whole after joining the lobby and as changes afterwards.</summary>
    Task OnRoomListUpdate(RoomListUpdate update);

    /// <summary>The caller has entered a room (after creating or joining it).</summary>
    Task OnJoinedRoom(RoomSnapshot room);

    /// <summary>Another member entered the current room.</summary>
    Task OnMemberEntered(MemberInfo member);

    /// <summary>Another member left the current room (by leaving, replacement or time-out).</summary>
    Task OnMemberLeft(MemberInfo member);

    /// <summary>The master client left; the member with the lowest actor number took over.</summary>
    Task OnMasterClientSwitched(MasterClientChange change);

    /// <summary>The master client changed the room's flags; the values are those now in force (properties never change).</summary>
    Task OnRoomPropertiesChanged(RoomPropertiesUpdate update);

    /// <summary>An event raised by a member (possibly the receiver itself).</summary>
    Task OnEvent(RoomEventMessage message);

    /// <summary>An event of the receiver's was not relayed.</summary>
    Task OnEventRefused(EventRefusal refusal);

    /// <summary>The room's referee started the match; sequenced events follow.</summary>
    Task OnMatchStarted(MatchStart start);

    /// <summary>The refereed match ended: the finishing order, the revealed seed and the payouts.</summary>
    Task OnMatchEnded(MatchEnd end);

    /// <summary>A human seat of the running match went away or came back.</summary>
    Task OnSeatPresence(SeatPresence presence);

    /// <summary>The number of spectators of the room's match changed.</summary>
    Task OnSpectatorsChanged(int count);
}
