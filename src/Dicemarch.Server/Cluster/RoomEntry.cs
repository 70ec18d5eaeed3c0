using Dicemarch.Protocol.Rooms;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>A room grain's answer to an entry: the reply, and the silo the room lives on.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomEntry([property: Id(0)] RoomReply Reply, [property: Id(1)] SiloAddress? Silo);
