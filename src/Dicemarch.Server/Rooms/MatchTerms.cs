using System.Globalization;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Rules;

namespace Dicemarch.Server.Rooms;

/// <summary>What a room's properties make of its match: the rule mode, the match type name and the stake.</summary>
public sealed record MatchTerms(MyGameMode Mode, string Kind, int Stake)
{
    public const string PrivateKind = "Private";
    public const string PrivateStakeKey = "pc";

    /// <summary>
    /// A random room's terms from its match key (mode name + type name + stake, e.g. MasterFourPlayer10000);
    /// a private room's are its stake in the Classic mode the devices start private matches in.
    /// </summary>
    public static MatchTerms Of(IReadOnlyDictionary<string, WireValue> properties, int maxPlayers)
    {
        // A negative stake would pay the players for sitting down.
        if (!properties.TryGetValue(MatchDraws.MatchKey, out var m)) return new(MyGameMode.Classic, PrivateKind, Math.Max(0, ReadInt(properties, PrivateStakeKey)));
        string key = m.IsTextValue ? m.Text : "";
        var mode = MyGameMode.Classic;
        foreach (var candidate in Enum.GetValues<MyGameMode>())
            if (key.StartsWith(candidate.ToString(), StringComparison.Ordinal)) mode = candidate;
        string rest = key.StartsWith(mode.ToString(), StringComparison.Ordinal) ? key[mode.ToString().Length..] : key;
        string kind = maxPlayers == 2 ? nameof(MyGameType.TwoPlayer) : nameof(MyGameType.FourPlayer);
        foreach (var type in new[] { MyGameType.TwoPlayer, MyGameType.FourPlayer })
            if (rest.StartsWith(type.ToString(), StringComparison.Ordinal)) kind = type.ToString();
        string digits = rest.StartsWith(kind, StringComparison.Ordinal) ? rest[kind.Length..] : "";
        int stake = int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
        return new(mode, kind, stake);
    }

    /// <summary>A property read as a 32-bit integer, as the devices read it: an int as it is, or decimal text; 0 otherwise.</summary>
    public static int ReadInt(IReadOnlyDictionary<string, WireValue> properties, string key) =>
        !properties.TryGetValue(key, out var value) ? 0
        : value.Kind == WireValueKind.Int ? value.Int
        : value.IsTextValue && int.TryParse(value.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed) ? parsed
        : 0;
}
