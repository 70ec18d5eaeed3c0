using Dicemarch.Server.Rooms;
using Dicemarch.Server.Video;

namespace Dicemarch.Server.Cluster;

/// <summary>A player who leaves a room leaves its video channel too, wherever the channel's grain lives.</summary>
public sealed class ClusterVideoLeaving(IRoomDirectory rooms, IVideoChannels video, ILogger<ClusterVideoLeaving> logger) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken)
    {
        rooms.PlayerLeftRoom += Left;
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        rooms.PlayerLeftRoom -= Left;
        return Task.CompletedTask;
    }

    private void Left(string playerId, string roomName) => _ = LeaveAsync(playerId, roomName);

    private async Task LeaveAsync(string playerId, string roomName)
    {
        try
        {
            if (!await rooms.IsInRoomAsync(playerId, roomName)) await video.PlayerLeftRoomAsync(playerId, roomName);
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "The video channel of room {Room} did not hear that {PlayerId} left", roomName, playerId);
        }
    }
}
