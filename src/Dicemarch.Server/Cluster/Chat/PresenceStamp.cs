using Dicemarch.Protocol.Chat;

namespace Dicemarch.Server.Cluster.Chat;

/// <summary>
/// A status as one activation of a player's presence grain numbered it. Notices may cross silos
/// out of order; a watcher keeps the highest version of an activation, and a new activation (its
/// silo left) starts afresh.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record PresenceStamp(StatusUpdate Update, Guid Activation, long Version)
{
    public bool IsNewerThan(PresenceStamp? seen) => seen is null || seen.Activation != Activation || Version > seen.Version;
}
