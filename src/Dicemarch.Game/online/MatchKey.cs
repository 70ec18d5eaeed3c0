using Dicemarch.Game.board;

namespace Dicemarch.Game.online;

/// <summary>The room properties a match is found and played by, and the private room code.</summary>
public static class MatchKey
{
    /// <summary>Match key of random rooms: mode name + type name + stake, e.g. MasterFourPlayer10000.</summary>
    public const string MatchProperty = "m";
    public const string BotScriptProperty = "bt";
    public const string FirstPlayerProperty = "fp";
    public const string PrivateStakeProperty = "pc";
    public const int RoomCodeLength = 8;
    public const int PrivateRoomSize = 4;

    public static string Build(MyGameMode mode, MyGameType type, int stake) =>
        mode.ToString() + type.ToString() + MyPlayerData.Invariant(stake);

    /// <summary>Reads a match key back into its mode, type and stake; false when it is not one.</summary>
    public static bool TryParse(string key, out MyGameMode mode, out MyGameType type, out int stake)
    {
        foreach (var m in Enum.GetValues<MyGameMode>())
            foreach (var t in Enum.GetValues<MyGameType>())
            {
                string prefix = m.ToString() + t.ToString();
                if (!key.StartsWith(prefix, StringComparison.Ordinal) || !EventText.TryParseInt(key[prefix.Length..], out stake)) continue;
                mode = m;
                type = t;
                return true;
            }
        (mode, type, stake) = (default, default, 0);
        return false;
    }

    /// <summary>Eight digits drawn one by one, so leading zeros occur; compared and joined as text.</summary>
    public static string NewRoomCode(Engine.IRandomSource random)
    {
        var code = new char[RoomCodeLength];
        for (int i = 0; i < code.Length; i++) code[i] = (char)('0' + random.Range(0, 10));
        return new string(code);
    }

    /// <summary>A room property read as a 32-bit integer: an int as it is, or decimal text.</summary>
    public static bool TryReadInt(IReadOnlyDictionary<string, object> properties, string key, out int value)
    {
        value = 0;
        if (!properties.TryGetValue(key, out var raw)) return false;
        if (raw is int direct)
        {
            value = direct;
            return true;
        }
        return raw is string text && EventText.TryParseInt(text, out value);
    }
}
