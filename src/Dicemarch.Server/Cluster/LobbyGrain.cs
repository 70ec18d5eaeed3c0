using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Rooms;
using Orleans;
using Orleans.Placement;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// The cluster's lobby. Rooms report their listing here; each change goes once to every silo that
/// follows, and each silo's own lobby tells its members. Kept alive while the cluster runs, on the
/// silo that first asked for it; if it starts anew elsewhere (its silo died), the silos notice the
/// new generation and their rooms list themselves again.
/// </summary>
[KeepAlive, PreferLocalPlacement]
public sealed class LobbyGrain(IClusterMembershipService membership) : Grain, ILobbyGrain
{
    private readonly Guid generation = Guid.NewGuid();
    private readonly Dictionary<string, ListedRoom> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<SiloAddress, IRoomGateway> followers = [];
    // What a random join reads: the joinable rooms filed by match, as one process files its own.
    private readonly RoomIndex index = new();

    public Task<LobbyView> Subscribe(SiloAddress silo, IRoomGateway gateway)
    {
        followers[silo] = gateway;
        return Task.FromResult(new LobbyView(generation, [.. rooms.Values]));
    }

    public Task Change(string name, ListedRoom? room)
    {
        if (room is null)
        {
            if (!rooms.Remove(name)) return Task.CompletedTask;
            index.Remove(name);
        }
        else
        {
            rooms[name] = room;
            index.Set(name, room.Sequence, room.Summary);
        }
        ListedRoom[] changed = room is null ? [] : [room];
        string[] removed = room is null ? [name] : [];
        var members = membership.CurrentSnapshot;
        foreach (var (silo, follower) in followers.ToList())
        {
            if (members.GetSiloStatus(silo) == SiloStatus.Dead) followers.Remove(silo);
            else _ = follower.ListingsChanged(changed, removed);
        }
        return Task.CompletedTask;
    }

    public Task<string[]> Candidates(RandomJoinRequest request, int most)
    {
        string[] names = [.. index.Candidates(request).Take(most)];
        return Task.FromResult(names);
    }
}
