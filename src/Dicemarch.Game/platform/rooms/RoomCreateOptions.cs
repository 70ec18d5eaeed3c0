namespace Dicemarch.Game.platform.rooms;

/// <summary>
/// A new room: size, flags, properties (int or string values) and the property keys shown in the
/// lobby's room list.
/// </summary>
public sealed record RoomCreateOptions(
    int MaxPlayers,
    bool IsOpen = true,
    bool IsVisible = true,
    IReadOnlyDictionary<string, object>? Properties = null,
    IReadOnlyList<string>? LobbyKeys = null);
