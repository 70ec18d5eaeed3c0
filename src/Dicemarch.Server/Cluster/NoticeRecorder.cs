using Dicemarch.Protocol.Rooms;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>The client a forwarded notice is "sent" to: it writes the call down as a <see cref="RoomNotice"/>.</summary>
public sealed class NoticeRecorder(int size) : IRoomHubClient
{
    public RoomNotice? Notice { get; private set; }

    private Task Record(RoomNotice notice)
    {
        Notice = notice;
        return Task.CompletedTask;
    }

    public Task OnConnectionReplaced(string reason) => Record(new() { Kind = RoomNotice.Call.ConnectionReplaced, Size = size, Text = reason });
    public Task OnRoomListUpdate(RoomListUpdate update) => Record(new() { Kind = RoomNotice.Call.RoomListUpdate, Size = size, Rooms = update });
    public Task OnJoinedRoom(RoomSnapshot room) => Record(new() { Kind = RoomNotice.Call.JoinedRoom, Size = size, Snapshot = room });
    public Task OnMemberEntered(MemberInfo member) => Record(new() { Kind = RoomNotice.Call.MemberEntered, Size = size, Member = member });
    public Task OnMemberLeft(MemberInfo member) => Record(new() { Kind = RoomNotice.Call.MemberLeft, Size = size, Member = member });
    public Task OnMasterClientSwitched(MasterClientChange change) => Record(new() { Kind = RoomNotice.Call.MasterClientSwitched, Size = size, Master = change });
    public Task OnRoomPropertiesChanged(RoomPropertiesUpdate update) => Record(new() { Kind = RoomNotice.Call.RoomPropertiesChanged, Size = size, Properties = update });
    public Task OnEvent(RoomEventMessage message) => Record(new() { Kind = RoomNotice.Call.Event, Size = size, Event = message });
    public Task OnEventRefused(EventRefusal refusal) => Record(new() { Kind = RoomNotice.Call.EventRefused, Size = size, Refusal = refusal });
    public Task OnMatchStarted(MatchStart start) => Record(new() { Kind = RoomNotice.Call.MatchStarted, Size = size, Start = start });
    public Task OnMatchEnded(MatchEnd end) => Record(new() { Kind = RoomNotice.Call.MatchEnded, Size = size, End = end });
    public Task OnSeatPresence(SeatPresence presence) => Record(new() { Kind = RoomNotice.Call.SeatPresence, Size = size, Presence = presence });
    public Task OnSpectatorsChanged(int count) => Record(new() { Kind = RoomNotice.Call.SpectatorsChanged, Size = size, Number = count });
}
