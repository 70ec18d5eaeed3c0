using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Game.platform.rooms;

/// <summary>Converts the game's property values (int or string) to and from their wire form.</summary>
public static class RoomValues
{
    /// <summary>The wire form, or null with <paramref name="error"/> when a value is neither int nor string.</summary>
    public static Dictionary<string, WireValue>? ToWire(IEnumerable<KeyValuePair<string, object?>>? values, out string? error)
    {
        error = null;
        var wire = new Dictionary<string, WireValue>(StringComparer.Ordinal);
        if (values is null) return wire;
        foreach (var (key, value) in values)
        {
            if (!WireValue.TryFrom(value, out var converted))
            {
                error = $"Property \"{key}\" must be an int or a string, not {value!.GetType().Name}.";
                return null;
            }
            wire[key] = converted;
        }
        return wire;
    }

    public static Dictionary<string, object> FromWire(IReadOnlyDictionary<string, WireValue>? wire)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        if (wire is null) return values;
        foreach (var (key, value) in wire)
            if (value?.ToObject() is { } plain) values[key] = plain;
        return values;
    }
}
