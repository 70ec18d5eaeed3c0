using System.Security.Cryptography;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Rules;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// What the server draws for a random room instead of its creator: the bots' script and the first
/// seat. A client that chose them could steer the bots' dice and its own start.
/// </summary>
public static class MatchDraws
{
    public const string MatchKey = "m";
    public const string BotScriptKey = "bt";
    public const string FirstSeatKey = "fp";

    /// <summary>A random room's properties with "bt" and "fp" freshly drawn; any other room's as they are.</summary>
    public static IReadOnlyDictionary<string, WireValue>? ForNewRoom(IReadOnlyDictionary<string, WireValue>? properties, int maxPlayers, float turnSeconds)
    {
        if (properties is null || !properties.ContainsKey(MatchKey)) return properties;
        var drawn = new Dictionary<string, WireValue>(properties, StringComparer.Ordinal)
        {
            [BotScriptKey] = WireValue.Of(BotScript(turnSeconds)),
            [FirstSeatKey] = WireValue.Of(RandomNumberGenerator.GetInt32(0, Math.Max(1, maxPlayers))),
        };
        return drawn;
    }

    /// <summary>100 dice values from 1 to 6 and 100 think delays in the devices' range, in the room's text layout.</summary>
    public static string BotScript(float turnSeconds)
    {
        var values = new int[BotScriptFormat.Length];
        for (int i = 0; i < values.Length; i++) values[i] = RandomNumberGenerator.GetInt32(1, 7);
        var (lower, upper) = BotScriptFormat.DelayRange(turnSeconds);
        var delays = new float[BotScriptFormat.Length];
        for (int i = 0; i < delays.Length; i++) delays[i] = lower + (upper - lower) * UnitInterval();
        return BotScriptFormat.Format(values, delays);
    }

    // 24 random bits: every float in [0, 1) at that spacing equally likely.
    private static float UnitInterval() => RandomNumberGenerator.GetInt32(1 << 24) / (float)(1 << 24);
}
