using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// An immutable picture of a room that matchmaking reads from other threads; the room itself
/// re-checks everything when the join reaches it.
/// </summary>
public sealed record RoomSummary(bool IsOpen, bool IsVisible, int PlayerCount, int MaxPlayers, IReadOnlyDictionary<string, WireValue> Properties)
{
    /// <summary>Open, visible, with its creator in and a seat free: a random join may enter it.</summary>
    public bool IsJoinable => IsOpen && IsVisible && PlayerCount > 0 && PlayerCount < MaxPlayers;

    public bool Matches(RandomJoinRequest request)
    {
        if (!IsJoinable) return false;
        if (request.ExpectedMaxPlayers != 0 && request.ExpectedMaxPlayers != MaxPlayers) return false;
        foreach (var (key, expected) in request.ExpectedProperties ?? new Dictionary<string, WireValue>())
            if (!Properties.TryGetValue(key, out var actual) || actual != expected) return false;
        return true;
    }
}
