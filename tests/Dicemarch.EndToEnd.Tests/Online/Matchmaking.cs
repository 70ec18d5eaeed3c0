using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>The menu's steps into a match, taken on a device that has no menu screens.</summary>
public static class Matchmaking
{
    /// <summary>A game tile of the menu, the bet ladder up to the stake, and Play.</summary>
    public static void StartRandomMatch(this OnlineWorld world, OnlineDevice player, MyGameType type, int stake)
    {
        world.Tap(player, type == MyGameType.TwoPlayer ? "TwoPlayerTile" : "FourPlayerTile");
        world.ChooseStakeAndPlay(player, stake);
    }

    private static void ChooseStakeAndPlay(this OnlineWorld world, OnlineDevice player, int stake)
    {
        int index = StaticStrings.bidValues.ToList().IndexOf(stake);
        Assert.True(index >= 0, $"{stake} is not on the bet ladder");
        for (int i = 0; i < index; i++) world.Tap(player, "BetPlus");
        Assert.Equal(stake, player.Read(() => GameManager.Instance.payoutCoins));
        world.Tap(player, "StartButton");
    }

    /// <summary>Waits until the button of that name is shown, then taps it.</summary>
    public static void Tap(this OnlineWorld world, OnlineDevice player, string name)
    {
        world.RunUntil(() => player.Shows(name), 10, $"{player.Name} seeing {name}");
        player.Tap(name);
    }

    /// <summary>The setup screen's choices made directly, then the search the Play button starts.</summary>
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

    /// <summary>Waits until the server's ledger has charged and paid every match reported to it so far.</summary>
    public static Task SettledAsync(this OnlineWorld world) =>
        ((MatchLedger)world.Server.Services.GetRequiredService<IMatchLedger>()).WhenSettledAsync();

    public static async Task<string?> StoredValue(this OnlineWorld world, string playerId, string key)
    {
        var store = world.Server.Services.GetRequiredService<IGameStore>();
        var data = await store.GetUserDataAsync(playerId, publicOnly: false);
        return data.FirstOrDefault(e => e.Key == key)?.Value;
    }

    /// <summary>The private-room tile, the stake, and Play: the room is made under a new code.</summary>
    public static void CreatePrivateRoom(this OnlineWorld world, OnlineDevice player, int stake)
    {
        world.Tap(player, "PrivateRoomTile");
        world.ChooseStakeAndPlay(player, stake);
    }

    /// <summary>The room of that code as the lobby lists it, or null.</summary>
    public static Game.platform.rooms.LobbyRoom? ListedRoom(this OnlineDevice player, string code) =>
        player.Read(() => PlayFabManager.Current?.globalMainRoomList.FirstOrDefault(r => r.Name == code));

    /// <summary>The private-room tile, its code dialog, the code typed in, and Join.</summary>
    public static void JoinPrivateRoom(this OnlineWorld world, OnlineDevice player, string code)
    {
        world.Tap(player, "PrivateRoomTile");
        world.Tap(player, "JoinByCodeButton");
        world.RunUntil(() => player.Shows("RoomCodeInput"), 10, $"{player.Name} seeing the code dialog");
        player.Type("RoomCodeInput", code);
        world.Tap(player, "JoinButton");
    }

    public static int RoomMembers(this OnlineDevice player) => player.Read(() => PlayFabManager.Current?.Room?.Members.Count ?? 0);
}
