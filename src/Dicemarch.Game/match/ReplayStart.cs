using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.match;

/// <summary>Opens the match scene on a replay: the device watches it as a spectator would, with the replay's controls.</summary>
public static class ReplayStart
{
    public const string GameSceneName = "GameScene";

    public static ReplayRoom Open(Device device, MatchReplay replay)
    {
        var gm = GameManager.Instance;
        gm.resetAllData();
        gm.offlineMode = false;
        gm.roomOwner = false;
        int seats = replay.SeatIds.Count;
        gm.type = seats == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
        gm.mode = Enum.TryParse<MyGameMode>(replay.Mode, ignoreCase: true, out var mode) ? mode : MyGameMode.Classic;
        gm.requiredPlayers = seats;
        gm.currentPlayersCount = seats;
        gm.firstPlayerInGame = replay.FirstSeat;
        gm.GameScene = GameSceneName;
        gm.payoutCoins = 0;
        var avatars = scenes.art.ArtLibrary.Current.Avatars;
        for (int i = 0; i < seats; i++)
        {
            // Every seat is someone else's: the opponents' lists take all of them.
            if (i >= gm.opponentsIDs.Count)
            {
                gm.opponentsIDs.Add(null);
                gm.opponentsNames.Add(null);
                gm.opponentsAvatars.Add(null);
            }
            gm.opponentsIDs[i] = replay.SeatIds[i];
            gm.opponentsNames[i] = replay.SeatNames[i];
            gm.opponentsAvatars[i] = avatars.Count > 0 ? avatars[i % avatars.Count] : null;
        }
        var room = new ReplayRoom(replay);
        // Watched like a friend's match: no seat, nothing to apply before the replay's own events.
        gm.matchResume = new MatchResume(room.Start, [], [], 0, Spectating: true);
        ActiveRoom.Instance.Client = room;
        device.Scenes.LoadScene(GameSceneName);
        gm.gameSceneStarted = true;
        return room;
    }
}
