namespace Dicemarch.Server.Storage;

/// <summary>
/// The latest checkpoint of each room with a running match, as JSON text by room name. Every method
/// returns once the change is durable.
/// </summary>
public interface IRoomCheckpoints
{
    /// <summary>Stores the room's checkpoint in place of the one before.</summary>
    Task SaveAsync(string name, string json);

    /// <summary>The room's checkpoint, or null.</summary>
    Task<string?> LoadAsync(string name);

    Task DeleteAsync(string name);

    /// <summary>Every stored checkpoint, by room name.</summary>
    Task<IReadOnlyList<(string Name, string Json)>> ListAsync();
}
