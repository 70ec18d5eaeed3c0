namespace Dicemarch.Server.Cluster.Chat;

/// <summary>One chat connection anywhere in the cluster: its id, the gateway of the silo that holds it, and that silo.</summary>
[GenerateSerializer, Immutable]
public sealed record ChatConnectionRef(string ConnectionId, IChatGateway Gateway, SiloAddress Silo);
