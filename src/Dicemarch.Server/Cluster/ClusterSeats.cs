using Dicemarch.Server.Rooms;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>The seats a room grain's match holds, kept in each player's <see cref="ISeatGrain"/>.</summary>
public sealed class ClusterSeats(IGrainFactory grains, ILogger logger) : IRoomSeats
{
    public void Seat(string playerId, Room room) => _ = Send(playerId, grains.GetGrain<ISeatGrain>(playerId).Hold(room.Name));

    public void Free(string playerId, Room room) => _ = Send(playerId, grains.GetGrain<ISeatGrain>(playerId).Free(room.Name));

    private async Task Send(string playerId, Task call)
    {
        try
        {
            await call;
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "The seat of {PlayerId} was not recorded", playerId);
        }
    }
}
