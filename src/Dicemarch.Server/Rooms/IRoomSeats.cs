namespace Dicemarch.Server.Rooms;

/// <summary>Where a room records the seats its running match holds for its players.</summary>
public interface IRoomSeats
{
    void Seat(string playerId, Room room);

    /// <summary>Frees the player's seat of that room only: a later match of the player keeps its own.</summary>
    void Free(string playerId, Room room);
}
