using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.online;

/// <summary>Seats that no human took are filled with bots, the same ids on every device.</summary>
public static class BotFill
{
    /// <summary>The bot of a seat slot: id "_BOT" + slot, a built-in avatar and a guest name.</summary>
    public static void AddBot(GameManager gm, int slot, IRandomSource random, IReadOnlyList<Engine.Picture> avatars)
    {
        // The last built-in picture is never drawn for a bot.
        gm.opponentsAvatars[slot] = avatars.Count == 0 ? null : avatars[random.Range(0, Math.Max(1, avatars.Count - 1))];
        gm.opponentsIDs[slot] = PlayerObject.BotIdMarker + slot.ToString(CultureInfo.InvariantCulture);
        gm.opponentsNames[slot] = "Guest" + random.Range(100000, 999999).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Every empty slot of the seats after the local player's, from the front.</summary>
    public static void FillEmptySlots(GameManager gm, int requiredPlayers, IRandomSource random, IReadOnlyList<Engine.Picture> avatars)
    {
        for (int slot = 0; slot <= requiredPlayers - 2 && slot < gm.opponentsIDs.Count; slot++)
            if (string.IsNullOrEmpty(gm.opponentsIDs[slot])) AddBot(gm, slot, random, avatars);
    }
}
