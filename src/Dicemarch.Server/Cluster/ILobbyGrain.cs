using Dicemarch.Protocol.Rooms;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>The cluster's lobby (key 0): every visible room, the silos that follow it, and random matching.</summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    /// <summary>Follows the lobby's changes; answers this activation's id and every room listed now.</summary>
    Task<LobbyView> Subscribe(SiloAddress silo, IRoomGateway gateway);

    /// <summary>The room's listing now, or null once it is no longer listed.</summary>
    Task Change(string name, ListedRoom? room);

    /// <summary>Names of rooms that match, oldest first, at most <paramref name="most"/>.</summary>
    Task<string[]> Candidates(RandomJoinRequest request, int most);
}

/// <summary>The lobby as a silo that subscribes sees it: <paramref name="Generation"/> changes when the lobby grain started anew.</summary>
[GenerateSerializer, Immutable]
public sealed record LobbyView([property: Id(0)] Guid Generation, [property: Id(1)] ListedRoom[] Rooms);
