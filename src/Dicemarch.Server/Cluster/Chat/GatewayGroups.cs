namespace Dicemarch.Server.Cluster.Chat;

/// <summary>
/// Connections grouped by the gateway of their silo, so a grain sends one notice per silo with
/// the connection ids it is for, not one per connection.
/// </summary>
public sealed class GatewayGroups<TGateway> where TGateway : IAddressable
{
    private sealed record Group(TGateway Gateway, SiloAddress Silo, HashSet<string> ConnectionIds);

    private readonly Dictionary<GrainId, Group> groups = [];
    // What a send takes, listed once per change rather than once per notice; never changed once handed out.
    private (TGateway Gateway, string[] ConnectionIds)[]? listing;

    public int Count { get; private set; }

    public bool Add(TGateway gateway, SiloAddress silo, string connectionId)
    {
        var key = gateway.GetGrainId();
        if (!groups.TryGetValue(key, out var group)) groups[key] = group = new Group(gateway, silo, new HashSet<string>(StringComparer.Ordinal));
        if (!group.ConnectionIds.Add(connectionId)) return false;
        Count++;
        listing = null;
        return true;
    }

    public bool Remove(TGateway gateway, string connectionId)
    {
        var key = gateway.GetGrainId();
        if (!groups.TryGetValue(key, out var group) || !group.ConnectionIds.Remove(connectionId)) return false;
        if (group.ConnectionIds.Count == 0) groups.Remove(key);
        Count--;
        listing = null;
        return true;
    }

    /// <summary>Drops every connection of the silo; answers how many there were.</summary>
    public int RemoveSilo(SiloAddress silo)
    {
        int removed = 0;
        foreach (var (key, group) in groups.Where(g => g.Value.Silo.Equals(silo)).ToList())
        {
            removed += group.ConnectionIds.Count;
            groups.Remove(key);
        }
        Count -= removed;
        if (removed > 0) listing = null;
        return removed;
    }

    /// <summary>Each gateway with its connection ids, a copy that later changes to the groups leave alone.</summary>
    public IReadOnlyList<(TGateway Gateway, string[] ConnectionIds)> ToEach() =>
        listing ??= [.. groups.Values.Select(g => (g.Gateway, g.ConnectionIds.ToArray()))];
}
