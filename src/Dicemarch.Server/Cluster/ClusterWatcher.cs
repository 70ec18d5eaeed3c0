using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// Follows the cluster for this silo: subscribes its gateway to the lobby (again whenever the lobby
/// grain started anew, when this silo's rooms list themselves once more), and when another silo
/// leaves, closes the connections whose room lived there and lets this silo's rooms drop the
/// members whose connections it held.
/// </summary>
public sealed class ClusterWatcher(IClusterMembershipService membership, IGrainFactory grains, RoomGateway gateway, ClusterRoomDirectory directory,
    LocalRoomGrains local, ILogger<ClusterWatcher> logger) : BackgroundService
{
    private static readonly TimeSpan LobbyCheck = TimeSpan.FromSeconds(5);
    private readonly HashSet<SiloAddress> lost = [];
    private Guid lobbyGeneration;

    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        await FollowLobbyAsync();
        await base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var lobbyChecks = CheckLobbyAsync(stoppingToken);
        try
        {
            await foreach (var update in membership.MembershipUpdates.WithCancellation(stoppingToken))
                foreach (var member in update.Members.Values)
                    if (member.Status is SiloStatus.ShuttingDown or SiloStatus.Stopping or SiloStatus.Dead
                        && !member.SiloAddress.Equals(gateway.Silo) && lost.Add(member.SiloAddress))
                        Lost(member.SiloAddress);
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
        await lobbyChecks;
    }

    private void Lost(SiloAddress silo)
    {
        logger.LogWarning("Silo {Silo} left the cluster", silo);
        directory.SiloLost(silo);
        foreach (string name in local.Names)
            _ = Quietly(grains.GetGrain<IRoomGrain>(name).SiloLost(silo));
    }

    private async Task CheckLobbyAsync(CancellationToken stoppingToken)
    {
        // The cluster's own time, like Orleans', whatever clock the rooms' matches run on.
        using var timer = new PeriodicTimer(LobbyCheck, TimeProvider.System);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await FollowLobbyAsync();
                }
                catch (Exception e)
                {
                    logger.LogWarning(e, "The lobby could not be followed");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task FollowLobbyAsync()
    {
        var view = await grains.GetGrain<ILobbyGrain>(0).Subscribe(gateway.Silo, gateway.Reference);
        if (view.Generation == lobbyGeneration) return;
        bool again = lobbyGeneration != Guid.Empty;
        lobbyGeneration = view.Generation;
        gateway.ListingsReplaced(view.Rooms);
        if (!again) return;
        logger.LogWarning("The lobby started anew; this silo's rooms list themselves again");
        foreach (string name in local.Names) _ = Quietly(grains.GetGrain<IRoomGrain>(name).Relist());
    }

    private async Task Quietly(Task call)
    {
        try
        {
            await call;
        }
        catch (Exception e)
        {
            logger.LogInformation(e, "A room grain did not answer");
        }
    }
}
