namespace Dicemarch.Server.Tests.Cluster;

/// <summary>Two silos of one cluster.</summary>
public class TwoSilos() : ClusterSilos(2);
