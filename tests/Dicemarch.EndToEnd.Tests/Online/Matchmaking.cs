using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>The menu's steps into a match, taken on a device that has no menu screens.</summary>
public static class Matchmaking
{
    /// <summary>The setup screen's start for a random match: type, Classic, the stake, then the search.</summary>
    public static void StartRandomMatch(this OnlineDevice player, MyGameType type, int stake, MyGameMode mode = MyGameMode.Classic) => player.Do(() =>
    {
        var gm = GameManager.Instance;
        gm.type = type;
        gm.mode = mode;
        gm.payoutCoins = stake;
        gm.requiredPlayers = type == MyGameType.TwoPlayer ? 2 : 4;
        ((FacebookManager)gm.facebookManager!).startRandomGame();
    });

    public static bool InRoom(this OnlineDevice player) => player.Read(() => PlayFabManager.Current?.Room?.InRoom == true);

    /// <summary>In the match scene with every seat ready and the first turn begun.</summary>
    public static bool Playing(this OnlineDevice player) => player.Match is { AllPlayersReady: true };

    public static bool MatchOver(this OnlineDevice player) => player.Match is { FinishWindowActive: true };

    public static string[] SeatIds(this OnlineDevice player) => player.Read(() => player.Match!.playerObjects.Select(p => p.id).ToArray());

    public static string[] FinishingOrder(this OnlineDevice player) => player.Read(() => player.Match!.playersFinished.Select(p => p.id).ToArray());

    public static string PlayerId(this OnlineDevice player) => player.Read(() => PlayFabManager.Current!.PlayFabId);

    public static bool WritesDone(this OnlineDevice player) => player.Read(() => PlayFabManager.Current is { PendingProfileWrites: 0 });

    public static async Task<string?> StoredValue(this OnlineWorld world, string playerId, string key)
    {
        var store = world.Server.Services.GetRequiredService<IGameStore>();
        var data = await store.GetUserDataAsync(playerId, publicOnly: false);
        return data.FirstOrDefault(e => e.Key == key)?.Value;
    }

    /// <summary>The setup screen's start for a private room: its creator makes the room under a new code.</summary>
    public static void CreatePrivateRoom(this OnlineDevice player, int stake) => player.Do(() =>
    {
        var gm = GameManager.Instance;
        gm.type = MyGameType.Private;
        gm.payoutCoins = stake;
        gm.requiredPlayers = 4;
        PlayFabManager.Current!.CreatePrivateRoom();
    });

    /// <summary>The room of that code as the lobby lists it, or null.</summary>
    public static Game.platform.rooms.LobbyRoom? ListedRoom(this OnlineDevice player, string code) =>
        player.Read(() => PlayFabManager.Current?.globalMainRoomList.FirstOrDefault(r => r.Name == code));

    /// <summary>The code dialog's join for a room the player can afford: the room's stake, then a join by name.</summary>
    public static void JoinPrivateRoom(this OnlineDevice player, string code) => player.Do(() =>
    {
        var gm = GameManager.Instance;
        var room = PlayFabManager.Current!.globalMainRoomList.First(r => r.Name == code);
        gm.type = MyGameType.Private;
        gm.JoinedByID = true;
        gm.requiredPlayers = 4;
        gm.payoutCoins = (int)room.Properties[MatchKey.PrivateStakeProperty];
        PlayFabManager.Current.JoinRoom(code);
    });

    public static int RoomMembers(this OnlineDevice player) => player.Read(() => PlayFabManager.Current?.Room?.Members.Count ?? 0);
}
