using Dicemarch.Protocol.Rooms;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// One notice of <see cref="IRoomHubClient"/> on its way to another silo: which call it is, its one
/// argument, and the size the room counted for it.
/// </summary>
[GenerateSerializer, Immutable]
public sealed class RoomNotice
{
    public enum Call : byte
    {
        ConnectionReplaced, RoomListUpdate, JoinedRoom, MemberEntered, MemberLeft, MasterClientSwitched,
        RoomPropertiesChanged, Event, EventRefused, MatchStarted, MatchEnded, SeatPresence, SpectatorsChanged,
    }

    [Id(0)] public Call Kind { get; init; }
    [Id(1)] public int Size { get; init; }
    [Id(2)] public int Number { get; init; }
    [Id(3)] public string? Text { get; init; }
    [Id(4)] public RoomEventMessage? Event { get; init; }
    [Id(5)] public RoomSnapshot? Snapshot { get; init; }
    [Id(6)] public MemberInfo? Member { get; init; }
    [Id(7)] public MasterClientChange? Master { get; init; }
    [Id(8)] public RoomPropertiesUpdate? Properties { get; init; }
    [Id(9)] public EventRefusal? Refusal { get; init; }
    [Id(10)] public MatchStart? Start { get; init; }
    [Id(11)] public MatchEnd? End { get; init; }
    [Id(12)] public SeatPresence? Presence { get; init; }
    [Id(13)] public RoomListUpdate? Rooms { get; init; }

    /// <summary>Makes the call on the connection's real client.</summary>
    public Task SendTo(IRoomHubClient client) => Kind switch
    {
        Call.ConnectionReplaced => client.OnConnectionReplaced(Text!),
        Call.RoomListUpdate => client.OnRoomListUpdate(Rooms!),
        Call.JoinedRoom => client.OnJoinedRoom(Snapshot!),
        Call.MemberEntered => client.OnMemberEntered(Member!),
        Call.MemberLeft => client.OnMemberLeft(Member!),
        Call.MasterClientSwitched => client.OnMasterClientSwitched(Master!),
        Call.RoomPropertiesChanged => client.OnRoomPropertiesChanged(Properties!),
        Call.Event => client.OnEvent(Event!),
        Call.EventRefused => client.OnEventRefused(Refusal!),
        Call.MatchStarted => client.OnMatchStarted(Start!),
        Call.MatchEnded => client.OnMatchEnded(End!),
        Call.SeatPresence => client.OnSeatPresence(Presence!),
        Call.SpectatorsChanged => client.OnSpectatorsChanged(Number),
        _ => Task.CompletedTask,
    };
}
