using System.Globalization;
using Dicemarch.Game.board;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.online;

// Seats no human takes in time are filled with bots, the same bot ids on every device.
public sealed partial class PlayFabManager
{
    private const string BotTimer = "StartGameWithBots";
    private const float AddBotsDelaySeconds = 3f;

    /// <summary>On the master client of a random match: (re)starts the 5-second wait before bots fill the room.</summary>
    public void WaitForNewPlayer()
    {
        var gm = GameManager.Instance;
        // Once the match scene runs, seats are settled: a master switch in a match must not add bots.
        if (!IsMaster || gm.type == MyGameType.Private || gm.gameSceneStarted) return;
        CancelInvoke(BotTimer);
        Invoke(BotTimer, StaticStrings.WaitTimeUntilStartWithBots, StartGameWithBots);
    }

    /// <summary>The bot timer ran out: fills the room with bots when seats are still empty.</summary>
    public void StartGameWithBots()
    {
        if (!IsMaster || roomClient is null) return;
        if (roomClient.Members.Count < GameManager.Instance.requiredPlayers) LoadBots();
    }

    /// <summary>Closes the room and adds the bots: after 3 seconds on the master client, at once elsewhere.</summary>
    public void LoadBots()
    {
        CloseRoom();
        if (IsMaster) Invoke(nameof(AddBots), AddBotsDelaySeconds, AddBots);
        else AddBots();
    }

    /// <summary>Tells the others to add their bots (master only), then puts a bot into every empty slot.</summary>
    public void AddBots()
    {
        var gm = GameManager.Instance;
        if (roomClient is null || roomClient.Members.Count >= gm.requiredPlayers) return;
        if (IsMaster) roomClient.RaiseEvent((byte)EnumPhoton.StartWithBots, null, raiseEventOptions);
        gm.isBotsLoaded = true;
        for (int slot = 0; slot <= gm.requiredPlayers - 2 && slot < gm.opponentsIDs.Count; slot++)
            if (string.IsNullOrEmpty(gm.opponentsIDs[slot])) AddBot(slot);
    }

    /// <summary>The bot of <paramref name="slot"/> arrives after slot + [0, 0.9) seconds.</summary>
    public void AddBot(int slot)
    {
        float delay = slot + Device.Random.Value * 0.9f;
        Invoke(AddBotTimer(slot), delay, () =>
        {
            var gm = GameManager.Instance;
            // A human may have taken the slot meanwhile (a non-master device fills at once).
            if (!string.IsNullOrEmpty(gm.opponentsIDs[slot])) return;
            BotFill.AddBot(gm, slot, Device.Random, AvatarSprites);
            ReportPlayerJoined(slot, gm.opponentsIDs[slot]!);
        });
    }

    private static string AddBotTimer(int slot) => "AddBot" + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A seat slot was filled: the matchmaking screen counts it and goes on. A device without the
    /// screen (a headless run) does the screen's part itself.
    /// </summary>
    private void ReportPlayerJoined(int slot, string id)
    {
        if (Screen is { } screen)
        {
            screen.PlayerJoined(slot, id);
            return;
        }
        var gm = GameManager.Instance;
        gm.currentPlayersCount++;
        if (!IsMaster) return;
        if (gm.currentPlayersCount < gm.requiredPlayers) WaitForNewPlayer();
        else StartGame();
    }

    private void ReportPlayerLeft(int slot)
    {
        var gm = GameManager.Instance;
        if (Screen is { } screen)
        {
            screen.PlayerDisconnected(slot);
            return;
        }
        gm.currentPlayersCount--;
        gm.opponentsIDs[slot] = null;
        gm.opponentsNames[slot] = null;
        gm.opponentsAvatars[slot] = null;
    }
}
