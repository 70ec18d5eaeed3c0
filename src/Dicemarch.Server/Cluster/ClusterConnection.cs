using Dicemarch.Server.Rooms;
using Microsoft.AspNetCore.SignalR;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// A room-hub connection of this silo, and the room it last entered with the silo that room lives
/// on. The room is a hint: the room grain is asked whenever it matters, since the room may have let
/// the connection go meanwhile.
/// </summary>
public sealed class ClusterConnection(RoomSession session, HubCallerContext context)
{
    private readonly Lock gate = new();
    private string? room;
    private SiloAddress? silo;

    public RoomSession Session { get; } = session;

    public (string? Room, SiloAddress? Silo) Place
    {
        get { lock (gate) return (room, silo); }
    }

    public void Entered(string name, SiloAddress? on)
    {
        lock (gate) (room, silo) = (name, on);
    }

    /// <summary>Forgets the room, unless the connection has entered another one since.</summary>
    public void Left(string name)
    {
        lock (gate)
            if (room == name) (room, silo) = (null, null);
    }

    public void Abort() => context.Abort();
}
