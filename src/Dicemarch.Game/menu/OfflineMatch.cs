using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.menu;

/// <summary>
/// Starts a match against bots on this device. The old table path loaded the match with no opponent,
/// which ended it at once; here the empty seats are filled as a room fills them and the match is
/// played in an offline room that needs no server.
/// </summary>
public static class OfflineMatch
{
    public const string GameSceneName = "GameScene";
    public const string LocalPlayerId = "Player";

    /// <summary>Why a start was refused.</summary>
    public enum StartResult
    {
        Started,
        NotEnoughCoins,
        AlreadyStarting,
    }

    public static StartResult Start(Device device, int seats, MyGameMode mode, int stake, IReadOnlyList<Picture> avatars)
    {
        if (seats is not (2 or 4)) throw new ArgumentOutOfRangeException(nameof(seats), seats, "offline matches have 2 or 4 seats");
        var gm = GameManager.Instance;
        if (gm.gameSceneStarted) return StartResult.AlreadyStarting;
        if (OfflineCoins.Balance(device) < stake) return StartResult.NotEnoughCoins;

        gm.resetAllData();
        gm.offlineMode = true;
        gm.roomOwner = true;
        gm.type = seats == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
        gm.mode = mode;
        gm.requiredPlayers = seats;
        gm.payoutCoins = stake;
        gm.GameScene = GameSceneName;

        // Drawn in the order a room's creator draws them: the bot script, then the first seat.
        var random = device.Random;
        var script = BotScriptText.Generate(random, gm.playerTime);
        BotScriptText.TryDecode(script.Encode(), out var decoded);
        gm.botDiceValues = [.. decoded.DiceValues];
        gm.botDelays = [.. decoded.Delays];
        gm.firstPlayerInGame = random.Range(0, seats);
        BotFill.FillEmptySlots(gm, seats, random, avatars);
        gm.currentPlayersCount = seats;
        gm.isBotsLoaded = true;

        ActiveRoom.Instance.Client = new OfflineRoom(device, LocalPlayerId);
        device.Scenes.LoadScene(GameSceneName);
        gm.gameSceneStarted = true;
        return StartResult.Started;
    }
}
