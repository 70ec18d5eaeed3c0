using System.Collections.Concurrent;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// Which room's running match holds a seat for each player: where a returning connection rejoins
/// and where a friend is watched. Rooms keep it; anybody may read it.
/// </summary>
public sealed class RoomSeats : IRoomSeats
{
    private readonly ConcurrentDictionary<string, Room> seats = new(StringComparer.Ordinal);

    public void Seat(string playerId, Room room) => seats[playerId] = room;

    public void Free(string playerId, Room room) => seats.TryRemove(KeyValuePair.Create(playerId, room));

    public Room? Find(string playerId) => seats.TryGetValue(playerId, out var room) ? room : null;
}
