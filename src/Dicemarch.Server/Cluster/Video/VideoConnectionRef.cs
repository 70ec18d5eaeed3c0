namespace Dicemarch.Server.Cluster.Video;

/// <summary>One video connection anywhere in the cluster: its id, its player, the gateway of its silo and that silo.</summary>
[GenerateSerializer, Immutable]
public sealed record VideoConnectionRef(string ConnectionId, string PlayerId, IVideoGateway Gateway, SiloAddress Silo);
