/*
 * Checks a guest's first sign-in and a later start against a server started for the test. The test
 * drives one device through the sign-in steps, reads the game's state through that device, and
 * then reads the same player's data straight from the server's store. The device is then restarted
 * to show that the account, name and coins carry over.
 */
using System.Text.RegularExpressions;
using Dicemarch.Game.online;
using Dicemarch.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>Signing in against the real server, as a player would: the guest button, then later starts.</summary>
[Collection(OnlineWorld.Collection)]
public class SignInTests
{
    [Fact]
    public async Task ANewGuestReachesTheMenuWith8000CoinsAndTheNextStartSignsInByItself()
    {
        await using var world = await OnlineWorld.StartAsync();
        var player = world.AddDevice("guest", seed: 11);
        world.SignInGuests(player);

        var gm = player.Game;
        Assert.Equal(8000, player.Read(() => gm.myPlayerData.GetCoins()));
        Assert.Matches(new Regex("^Guest[0-8]{6}$"), player.Read(() => gm.nameMy));
        string id = player.Read(() => player.Manager!.PlayFabId);
        // The store is read directly below, so unanswered writes must drain first or the old
        // values could be found.
        world.RunUntil(() => player.Read(() => player.Manager!.PendingProfileWrites == 0), 10, "the profile writes answered");
        Assert.Equal("8000", await StoredValue(world, id, MyPlayerData.CoinsKey));
        Assert.Equal(SignInSettings.Guest, await StoredValue(world, id, MyPlayerData.LoggedTypeKey));

        player.Restart();
        world.RunUntil(() => player.InMenu, 60, "the returning guest in the menu");
        Assert.Equal(id, player.Read(() => player.Manager!.PlayFabId));
        // The second start adds 3000 to the 8000 of the first, so the coin check also shows that
        // this start was counted.
        Assert.Equal(11000, player.Read(() => player.Game.myPlayerData.GetCoins()));
        Assert.Equal(gm.nameMy, player.Read(() => player.Game.nameMy));
    }

    private static async Task<string?> StoredValue(OnlineWorld world, string playerId, string key)
    {
        var store = world.Server.Services.GetRequiredService<IGameStore>();
        var data = await store.GetUserDataAsync(playerId, publicOnly: false);
        // A key with no entry gives null, so the caller's Assert.Equal fails with a readable
        // difference.
        return data.FirstOrDefault(e => e.Key == key)?.Value;
    }
}
