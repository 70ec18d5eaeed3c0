using System.Collections.Concurrent;

namespace Dicemarch.Server.Cluster.Chat;

/// <summary>The chat grains active on this silo, so that a silo leaving can be told to each of them.</summary>
public sealed class LocalChatGrains
{
    private readonly ConcurrentDictionary<GrainId, IForgetsSilo> active = new();

    public void Add(GrainId id, IForgetsSilo grain) => active[id] = grain;

    public void Remove(GrainId id) => active.TryRemove(id, out _);

    public IForgetsSilo[] Snapshot() => [.. active.Values];
}
