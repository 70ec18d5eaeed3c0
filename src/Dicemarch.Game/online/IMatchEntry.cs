using Dicemarch.Game.platform.rooms;

namespace Dicemarch.Game.online;

/// <summary>A running match the room let this device into, with the room's properties (mode, type and stake).</summary>
public sealed record EnteredMatch(RoomMatch Match, bool Spectating, IReadOnlyDictionary<string, object> Properties)
{
    public MatchResume ToResume() => new(Match.Start, Match.Log, Match.Away, Match.Spectators, Spectating, Match);
}

/// <summary>
/// The requests that bring the device into a running match: back into its seat after a lost
/// connection or a restart, or in as a friend's spectator. The room-service client answers them in
/// the game; tests hand in their own.
/// </summary>
public interface IMatchEntry
{
    bool IsConnected { get; }

    /// <summary>Opens the room-service connection again with the player id and a room-service token.</summary>
    void Connect(string userId, string token, Action onConnected, Action<string> onError);

    /// <summary>A fresh room-service token from the backend, for when the old one is refused.</summary>
    void FetchToken(Action<string> onToken, Action<string> onError);

    /// <summary>Takes back the seat the room holds; a room that holds none refuses with <see cref="Protocol.Rooms.RoomError.RoomNotFound"/>.</summary>
    void RejoinRoom(Action<EnteredMatch> onEntered, Action<RoomFailure> onError);

    /// <summary>Enters a friend's running match without a seat.</summary>
    void WatchRoom(string playerId, Action<EnteredMatch> onEntered, Action<RoomFailure> onError);
}
