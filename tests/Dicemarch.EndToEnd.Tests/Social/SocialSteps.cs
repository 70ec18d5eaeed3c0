using System.Diagnostics;
using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.EndToEnd.Tests.Social;

/// <summary>What a player does with chat, cards, friends and invitations, as steps on a device.</summary>
public static class SocialSteps
{
    /// <summary>Plays with the real menu scene (friends window, invitation dialog, matchmaking screen) instead of the empty one.</summary>
    public static OnlineDevice WithRealMenu(this OnlineDevice player)
    {
        player.Device.Scenes.Register(MenuSceneBuilder.SceneName, MenuSceneBuilder.Build);
        return player;
    }

    /// <summary>
    /// Runs every device in turn until <paramref name="condition"/> holds, with game time at most
    /// <paramref name="pace"/> times real time: the bot timers of a waiting room must not run out before
    /// the chat service's messages have had their real round trips.
    /// </summary>
    public static void RunAtPace(this OnlineWorld world, Func<bool> condition, double pace, double maxVirtualSeconds, string what)
    {
        var real = Stopwatch.StartNew();
        double virtualSeconds = 0;
        while (!condition())
        {
            if (virtualSeconds > maxVirtualSeconds || real.Elapsed > TimeSpan.FromMinutes(2))
                Assert.Fail($"{what}: not reached after {virtualSeconds:0.0} game seconds\n{world.Logs()}");
            if (virtualSeconds > real.Elapsed.TotalSeconds * pace)
            {
                Thread.Yield();
                continue;
            }
            world.Step();
            virtualSeconds += HeadlessHost.FrameSeconds;
        }
    }

    /// <summary>Runs every device for <paramref name="seconds"/> of game time.</summary>
    public static void RunFor(this OnlineWorld world, double seconds)
    {
        var clock = world.Devices[0].Device.Clock;
        double end = clock.Now + seconds;
        world.RunUntil(() => clock.Now >= end, seconds + 1, $"{seconds} s of play");
    }

    public static bool ChatOnline(this OnlineDevice player) => player.Read(() => PlayFabManager.Current?.chatClient?.IsConnected == true);

    public static FacebookFriendsMenu? FriendsWindow(this OnlineDevice player) => player.Read(() => PlayFabManager.Current?.FriendsMenu);

    /// <summary>The status label of the friends window's entry of <paramref name="friendId"/>; null without one.</summary>
    public static string? FriendStatusShown(this OnlineDevice player, string friendId) => player.Read(() =>
        PlayFabManager.Current?.FriendsMenu?.friendsObjects
            .Select(e => e.GetComponent<PlayFabFriendScript>())
            .FirstOrDefault(s => s?.playfabID == friendId)?.statusIndicatorText?.Content);

    public static string? FriendNameShown(this OnlineDevice player, string friendId) => player.Read(() =>
        PlayFabManager.Current?.FriendsMenu?.friendsObjects
            .FirstOrDefault(e => e.GetComponent<PlayFabFriendScript>()?.playfabID == friendId && e.ActiveSelf)?
            .FindChild("FriendName")?.GetComponent<Text>()?.Content);

    public static void Tap(this OnlineDevice player, SceneObject target) => player.Do(() => target.GetComponent<Button>()!.Click());

    public static SceneObject Object(this OnlineDevice player, string name) =>
        player.Read(() => player.Device.Objects.FindIncludingInactive(name)) ?? throw new InvalidOperationException($"{player.Name} has no {name}");

    public static bool Shows(this OnlineDevice player, string name) => player.Read(() => player.Device.Objects.FindIncludingInactive(name)?.ActiveInHierarchy == true);

    /// <summary>Adds a friend on the backend as the signed-in player, as the card's button does before it tells the room.</summary>
    public static void AddFriendOnBackend(this OnlineWorld world, OnlineDevice player, OnlineDevice friend)
    {
        string id = friend.PlayerId();
        bool done = false;
        player.Do(() => PlayFabManager.Current!.Backend!.AddFriend(id, () => done = true, e => Assert.Fail(e.ToString())));
        world.RunUntil(() => done, 10, $"{player.Name} adding {friend.Name}");
    }

    public static async Task<string[]> FriendsOnServer(this OnlineWorld world, string playerId)
    {
        var store = world.Server.Services.GetRequiredService<IGameStore>();
        return [.. (await store.GetFriendsAsync(playerId)).Select(f => f.PlayerId)];
    }
}
