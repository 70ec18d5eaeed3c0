using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Rooms;

/// <summary>The whole state of a room as its newest member sees it on entering.</summary>
public sealed record RoomSnapshot(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, WireValue> Properties,
    IReadOnlyList<string> LobbyKeys,
    IReadOnlyList<MemberInfo> Members,
    int MasterActorNumber,
    int LocalActorNumber,
    bool CreatedByLocal);
