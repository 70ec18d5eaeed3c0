namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// A change of the lobby's room list. The first update after joining the lobby is
/// <paramref name="Full"/>: the complete list. Later ones carry only the rooms that changed and the
/// names of rooms no longer listed (emptied, hidden or closed).
/// </summary>
public sealed record RoomListUpdate(bool Full, IReadOnlyList<RoomListing> Rooms, IReadOnlyList<string> Removed);
