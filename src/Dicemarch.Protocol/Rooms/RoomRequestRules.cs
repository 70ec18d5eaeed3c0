using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// The shape rules of room requests, checked by the server (which decides) and by the client (to
/// fail early with the same words). Each check answers null when the input is fine, or the reason.
/// </summary>
public static class RoomRequestRules
{
    public static string? CheckRoomName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "A room name must not be empty.";
        if (name.Length > RealtimeLimits.MaxRoomNameLength) return $"A room name has at most {RealtimeLimits.MaxRoomNameLength} characters.";
        foreach (char c in name)
            if (char.IsControl(c)) return "A room name must not contain control characters.";
        return null;
    }

    public static string? CheckOptions(RoomOptions? options)
    {
        if (options is null) return "Room options are missing.";
        if (options.MaxPlayers < 1 || options.MaxPlayers > RealtimeLimits.MaxRoomSize)
            return $"A room holds 1 to {RealtimeLimits.MaxRoomSize} players.";
        if (CheckProperties(options.Properties, allowNone: false) is { } bad) return bad;
        var keys = options.LobbyKeys ?? [];
        if (keys.Count > RealtimeLimits.MaxPropertyCount) return $"At most {RealtimeLimits.MaxPropertyCount} properties can be listed in the lobby.";
        foreach (string? key in keys)
            if (CheckKey(key) is { } badKey) return badKey;
        return null;
    }

    /// <summary><paramref name="allowNone"/>: a change may remove a property by setting it to none.</summary>
    public static string? CheckProperties(IReadOnlyDictionary<string, WireValue>? properties, bool allowNone)
    {
        if (properties is null) return null;
        if (properties.Count > RealtimeLimits.MaxPropertyCount) return $"A room has at most {RealtimeLimits.MaxPropertyCount} properties.";
        foreach (var (key, value) in properties)
        {
            if (CheckKey(key) is { } badKey) return badKey;
            if (value is null || !value.IsWellFormed) return $"Property \"{key}\" has a malformed value.";
            if (value.Kind == WireValueKind.None && !allowNone) return $"Property \"{key}\" has no value.";
            if (value.IsTextValue && value.Text.Length > RealtimeLimits.MaxPropertyTextLength)
                return $"Property \"{key}\" is longer than {RealtimeLimits.MaxPropertyTextLength} characters.";
        }
        return null;
    }

    public static string? CheckPayload(WireValue? payload)
    {
        if (payload is null || !payload.IsWellFormed) return "The event payload is malformed.";
        if (payload.IsTextValue && payload.Text.Length > RealtimeLimits.MaxEventTextLength)
            return $"The event payload is longer than {RealtimeLimits.MaxEventTextLength} characters.";
        return null;
    }

    /// <summary>Event codes the room service never relays, whoever sends them.</summary>
    public static string? CheckEventCode(byte code) =>
        // Sending a pawn home is the rules' outcome of a move, never a member's request.
        code == PawnRemoveCode ? "This event is not relayed." : null;

    private const byte PawnRemoveCode = 52;

    private static string? CheckKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "A property key must not be empty.";
        if (key.Length > RealtimeLimits.MaxPropertyKeyLength) return $"A property key has at most {RealtimeLimits.MaxPropertyKeyLength} characters.";
        return null;
    }
}
