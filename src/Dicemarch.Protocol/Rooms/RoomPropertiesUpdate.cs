using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// A change of a room: null fields stay as they are; a property set to <see cref="WireValue.None"/>
/// is removed. Closing a room is <c>IsOpen = false, IsVisible = false</c>.
/// </summary>
public sealed record RoomPropertiesUpdate(
    bool? IsOpen = null,
    bool? IsVisible = null,
    IReadOnlyDictionary<string, WireValue>? Properties = null);
