using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// How a new room is made. <paramref name="LobbyKeys"/> names the properties that lobby members see
/// in the room list before joining.
/// </summary>
public sealed record RoomOptions(
    int MaxPlayers,
    bool IsOpen = true,
    bool IsVisible = true,
    IReadOnlyDictionary<string, WireValue>? Properties = null,
    IReadOnlyList<string>? LobbyKeys = null);
