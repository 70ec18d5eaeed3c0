using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>One player (key = player id): the room whose running match holds a seat for it, wherever that room lives.</summary>
public interface ISeatGrain : IGrainWithStringKey
{
    Task Hold(string roomName);

    /// <summary>Frees the seat of that room only: a later match of the player keeps its own.</summary>
    Task Free(string roomName);

    Task<string?> Find();
}
