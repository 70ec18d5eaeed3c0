namespace Dicemarch.Game.platform.rooms;

/// <summary>A room of the lobby's list, with its lobby-listed properties (int or string values).</summary>
public sealed record LobbyRoom(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, IReadOnlyDictionary<string, object> Properties);
