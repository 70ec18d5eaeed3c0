namespace Dicemarch.Server.Tests.Cluster;

/// <summary>Three silos of one cluster.</summary>
public class ThreeSilos() : ClusterSilos(3)
{
    public ClusterSilo Three => Silos[2];
}
