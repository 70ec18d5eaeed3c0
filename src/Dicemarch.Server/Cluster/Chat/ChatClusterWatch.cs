using Dicemarch.Server.Cluster.Video;

namespace Dicemarch.Server.Cluster.Chat;

/// <summary>
/// Follows the cluster's membership. When a silo is declared dead, the chat grains here drop its
/// connections (its players go offline to their friends) and this silo's connections register
/// again, which brings back the presence, chat and video channels the dead silo held.
/// </summary>
public sealed class ChatClusterWatch(IClusterMembershipService membership, LocalChatGrains localGrains, ClusterChatDirectory directory,
    ClusterVideoChannels video, ILogger<ChatClusterWatch> logger)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        HashSet<SiloAddress> dead = [];
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken))
            {
                var left = snapshot.Members.Values.Where(m => m.Status == SiloStatus.Dead && dead.Add(m.SiloAddress)).Select(m => m.SiloAddress).ToList();
                if (left.Count == 0) continue;
                foreach (var silo in left) await ForgetAsync(silo);
                await directory.RebuildAsync(stoppingToken);
                await video.RebuildAsync(stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    private async Task ForgetAsync(SiloAddress silo)
    {
        logger.LogInformation("Silo {Silo} left the cluster; forgetting its chat connections", silo);
        var grains = localGrains.Snapshot();
        try
        {
            await Task.WhenAll(grains.Select(g => g.ForgetSiloAsync(silo)));
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "Some chat grains here did not forget silo {Silo}", silo);
        }
    }
}
