using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.online;

/// <summary>
/// Seats a match entered part-way after a restart or to watch it: mode, type and stake from the room,
/// opponents from the match's seats (bots at once, humans by id, their profiles read afterwards).
/// </summary>
public static class MatchSeating
{
    /// <summary>Fills the match state; answers the humans' (slot, id) whose profiles are still to read.</summary>
    public static IReadOnlyList<(int Slot, string Id)> Seat(GameManager gm, EnteredMatch entered, string myId, IRandomSource random, IReadOnlyList<Picture> avatars)
    {
        var start = entered.Match.Start;
        var properties = entered.Properties;
        gm.resetAllData();
        if (Enum.TryParse<MyGameMode>(start.Mode, out var mode) && Enum.IsDefined(mode)) gm.mode = mode;
        ReadTypeAndStake(gm, properties);
        gm.requiredPlayers = start.Seats.Count;
        gm.firstPlayerInGame = MatchKey.TryReadInt(properties, MatchKey.FirstPlayerProperty, out int first) ? first : start.FirstSeat;

        var others = start.Seats.Where(id => !string.IsNullOrEmpty(id) && id != myId).Take(gm.opponentsIDs.Count).ToList();
        // Bots go back to the slot their id names, so their ids match the seats' on every device.
        foreach (string bot in others.Where(PlayerObject.IsBotId))
        {
            int slot = BotSlot(bot) is { } named && named < gm.opponentsIDs.Count && gm.opponentsIDs[named] is null ? named : FreeSlot(gm);
            gm.opponentsIDs[slot] = bot;
            gm.opponentsNames[slot] = "Guest" + random.Range(100000, 999999).ToString(CultureInfo.InvariantCulture);
            gm.opponentsAvatars[slot] = avatars.Count == 0 ? null : avatars[random.Range(0, Math.Max(1, avatars.Count - 1))];
        }
        var humans = new List<(int, string)>();
        foreach (string human in others.Where(id => !PlayerObject.IsBotId(id)))
        {
            int slot = FreeSlot(gm);
            gm.opponentsIDs[slot] = human;
            gm.opponentsNames[slot] = PlayFabManager.GuestNameFallback;
            gm.opponentsAvatars[slot] = avatars.Count == 0 ? null : avatars[0];
            humans.Add((slot, human));
        }
        gm.currentPlayersCount = others.Count + (entered.Spectating ? 0 : 1);
        gm.isBotsLoaded = others.Any(PlayerObject.IsBotId);
        return humans;
    }

    private static void ReadTypeAndStake(GameManager gm, IReadOnlyDictionary<string, object> properties)
    {
        if (MatchKey.TryReadInt(properties, MatchKey.PrivateStakeProperty, out int privateStake))
        {
            gm.type = MyGameType.Private;
            gm.payoutCoins = privateStake;
            return;
        }
        if (properties.TryGetValue(MatchKey.MatchProperty, out var raw) && raw is string key && MatchKey.TryParse(key, out _, out var type, out int stake))
        {
            gm.type = type;
            gm.payoutCoins = stake;
        }
    }

    private static int? BotSlot(string id)
    {
        string digits = id[(id.IndexOf(PlayerObject.BotIdMarker, StringComparison.Ordinal) + PlayerObject.BotIdMarker.Length)..];
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int slot) ? slot : null;
    }

    private static int FreeSlot(GameManager gm)
    {
        int free = gm.opponentsIDs.FindIndex(id => id is null);
        return free < 0 ? gm.opponentsIDs.Count - 1 : free;
    }
}
