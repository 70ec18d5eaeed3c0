using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>How server processes find each other.</summary>
public enum ClusterMode
{
    /// <summary>One process on its own.</summary>
    None,

    /// <summary>Silos of one Orleans cluster, their membership kept in Redis.</summary>
    Redis,
}
