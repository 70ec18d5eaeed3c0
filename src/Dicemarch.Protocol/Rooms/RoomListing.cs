using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Rooms;

/// <summary>A visible room as the lobby lists it: only its lobby-listed properties are included.</summary>
public sealed record RoomListing(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    IReadOnlyDictionary<string, WireValue> Properties);
