using Orleans;

namespace Dicemarch.Server.Cluster;

/// <summary>One notice for some of a silo's connections: it crosses once however many of them it is for.</summary>
[GenerateSerializer, Immutable]
public sealed class RoomDelivery
{
    [Id(0)] public required RoomNotice Notice { get; init; }
    [Id(1)] public required string[] ConnectionIds { get; init; }
}
