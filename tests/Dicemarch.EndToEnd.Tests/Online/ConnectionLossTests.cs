using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Rooms;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>A lost room connection leads back through sign-in to the menu.</summary>
[Collection(OnlineWorld.Collection)]
public class ConnectionLossTests
{
    [Fact]
    public async Task AGameStalledPastItsKeepAliveSignsInAgainAndReturnsToTheMenu()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 61);
        world.SignInGuests(ann);
        string id = ann.PlayerId();
        var first = ann.Manager;
        double inMenu = ann.Read(() => ann.Device.Clock.Now);
        world.RunUntil(() => ann.Read(() => ann.Device.Clock.Now) > inMenu + 1, 10, "a second in the menu");

        // A random search keeps the short keep-alive: in the background the room connection dies.
        ann.Do(() =>
        {
            OnlineServices.Instance.KeepAliveFloorSeconds = 0;
            PlayFabManager.Current!.SetKeepAliveInBackground(StaticStrings.photonDisconnectTimeout);
        });
        ann.Stalled = true;
        var rooms = world.Server.Services.GetRequiredService<PlayerConnections<RoomHub>>();
        world.RunUntil(() => !rooms.TryGetConnectionId(id, out _), 60, "the server dropping ann's room connection");

        ann.Stalled = false;
        world.RunUntil(() => ann.Manager is { } again && again != first && ann.InMenu, 60, "ann back in the menu");
        Assert.Equal(id, ann.PlayerId());
        Assert.True(first!.IsDestroyed);
        // Each completed sign-in credits 3000: the first one and this one.
        Assert.Equal(11000, ann.Read(() => ann.Game.myPlayerData.GetCoins()));
    }
}
