using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// The whole state of a room as its newest member sees it on entering. <paramref name="Match"/> is
/// set when the room's match is already running (a rejoin or a spectator); a spectator
/// (<paramref name="Spectating"/>) has no seat and <paramref name="LocalActorNumber"/> 0.
/// </summary>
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
    bool CreatedByLocal,
    MatchSnapshot? Match = null,
    bool Spectating = false);
