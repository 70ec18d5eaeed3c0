using Dicemarch.Protocol.Rooms;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>One room of the cluster (key = room name), with its referee, away seats and watchers.</summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Makes the room with its creator in it; refused when a room of that name exists.</summary>
    Task<RoomEntry> Create(RoomMemberRef member, RoomOptions options, long sequence);

    /// <summary>Takes the member in; with <paramref name="filter"/> only if the room still matches it.</summary>
    Task<RoomEntry> Enter(RoomMemberRef member, RandomJoinRequest? filter);

    Task<RoomEntry> Rejoin(RoomMemberRef member);

    Task<RoomEntry> Watch(RoomMemberRef member, string playerId);

    Task<RoomReply> Leave(string connectionId);

    Task<RoomReply> Update(string connectionId, RoomPropertiesUpdate update);

    /// <summary>Hands the event to the room; false when the connection is in it no more.</summary>
    Task<bool> Relay(string connectionId, RaisedEvent raised);

    /// <summary>The member's connection closed: a seat of a running match is held, anything else leaves.</summary>
    Task Disconnect(string connectionId);

    Task<RoomLookupReply> LookUp();

    Task<bool> HasPlayer(string playerId);

    Task<bool> HasConnection(string connectionId);

    /// <summary>The silo is gone: its members' connections with it.</summary>
    Task SiloLost(SiloAddress silo);

    /// <summary>Lists the room in the lobby again (the lobby grain started anew).</summary>
    Task Relist();
}
