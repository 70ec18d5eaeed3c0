namespace Dicemarch.Server.Storage;

/// <summary>
/// The latest checkpoint of each room with a running match, as JSON text by room name. Every method
/// returns once the change is durable.
/// </summary>
public interface IRoomCheckpoints
{
    /// <summary>Stores the room's checkpoint in place of the one before, with the players whose seats it holds.</summary>
    Task SaveAsync(string name, string json, IReadOnlyCollection<string>? heldSeats = null);

    /// <summary>The room whose checkpoint holds a seat for the player, or null: where a player comes back to once the room's process is gone.</summary>
    Task<string?> FindByHeldSeatAsync(string playerId);

    /// <summary>The room's checkpoint, or null.</summary>
    Task<string?> LoadAsync(string name);

    Task DeleteAsync(string name);

    /// <summary>Every stored checkpoint, by room name.</summary>
    Task<IReadOnlyList<(string Name, string Json)>> ListAsync();
}
