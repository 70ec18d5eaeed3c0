using System.Collections.Concurrent;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>The names of the room grains active on this silo, for the silo's own bookkeeping.</summary>
public sealed class LocalRoomGrains
{
    private readonly ConcurrentDictionary<string, byte> names = new(StringComparer.Ordinal);

    public int Count => names.Count;

    public IEnumerable<string> Names => names.Keys;

    public void Add(string name) => names[name] = 0;

    public void Remove(string name) => names.TryRemove(name, out _);
}
