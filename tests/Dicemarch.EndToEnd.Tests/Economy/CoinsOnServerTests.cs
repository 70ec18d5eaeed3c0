using System.Globalization;
using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.EndToEnd.Tests.Economy;

/// <summary>A signed-in guest spends and earns coins in the wheel and the shop; the server keeps every change.</summary>
public class CoinsOnServerTests
{
    [Fact]
    public async Task A_wheel_reward_and_a_coin_pack_change_the_coins_on_the_server()
    {
        await using var world = await OnlineWorld.StartAsync();
        var player = world.AddDevice("spender", seed: 21);
        world.SignInGuests(player);
        string id = player.Read(() => player.Manager!.PlayFabId);
        EconomyWindows windows = null!;
        player.Do(() => windows = MenuEconomy());

        // A paid spin: 300 off at once, the slice's reward when the wheel stops.
        int paid = -1;
        player.Do(() =>
        {
            windows.OpenWheel();
            windows.Wheel.SpinEnded += slice => paid = slice;
        });
        world.RunUntil(() => player.Read(() => windows.Wheel.Owner.ActiveInHierarchy), 2, "the wheel window open");
        world.RunUntil(() => player.Read(() => TryTap(player, "SpinPaid")), 2, "the paid spin button ready");
        world.RunUntil(() => paid >= 0, 6, "the wheel at rest");
        int afterSpin = 8000 - FortuneWheelPrizes.TurnCost + FortuneWheelPrizes.Coins[paid];
        await ExpectStoredCoins(world, player, id, afterSpin);

        // A coin pack, confirmed in the store's dialog.
        player.Do(() => windows.OpenShop(2));
        world.RunUntil(() => player.Read(() => TryTap(player, "BuyCoins3")), 5, "the coin pack priced by the store");
        world.RunUntil(() => player.Read(() => TryTap(player, "PurchaseConfirm")), 2, "the purchase dialog");
        await ExpectStoredCoins(world, player, id, afterSpin + 25000);

        // What the server keeps is what the next start reads.
        player.Restart();
        world.RunUntil(() => player.InMenu, 60, "the returning guest in the menu");
        // The sign-in bonus is the server's answer to the new session, a moment after the menu opens.
        world.RunUntil(() => player.Read(() => player.Game.myPlayerData.GetCoins()) == afterSpin + 25000 + 3000, 10, "the coins with the new sign-in's bonus");
    }

    [Fact]
    public async Task Bought_packs_are_kept_on_the_server_and_read_back_at_the_next_start()
    {
        await using var world = await OnlineWorld.StartAsync();
        var player = world.AddDevice("collector", seed: 22);
        world.SignInGuests(player);
        string id = player.Read(() => player.Manager!.PlayFabId);
        EconomyWindows windows = null!;
        player.Do(() =>
        {
            windows = MenuEconomy();
            windows.OpenShop(0);
        });
        world.RunUntil(() => player.Read(() => TryTapIn(player, "PhrasePack1")), 2, "the Emoticons pack for sale");
        player.Do(() => windows.OpenShop(1));
        world.RunUntil(() => player.Read(() => TryTapIn(player, "EmojiPack0")), 2, "the first emoji pack for sale");
        // The two packs cost 5000 and 1000, so 2000 of the 8000 coins remain.
        await ExpectStoredCoins(world, player, id, 8000 - 5000 - 1000);
        var store = world.Server.Services.GetRequiredService<IGameStore>();
        var data = await store.GetUserDataAsync(id, publicOnly: false);
        // The stored text holds the index of the bought pack in quotes after a semicolon: 1 for
        // PhrasePack1 and, below, 0 for EmojiPack0.
        Assert.Equal(";'1'", data.First(e => e.Key == MyPlayerData.ChatsKey).Value);
        Assert.Equal(";'0'", data.First(e => e.Key == MyPlayerData.EmojiKey).Value);

        player.Restart();
        world.RunUntil(() => player.InMenu, 60, "the returning guest in the menu");
        // The windows are fetched again because the earlier reference belongs to the menu from
        // before the restart.
        player.Do(() => windows = MenuEconomy());
        player.Do(() => windows.OpenShop(0));
        world.RunUntil(() => player.Read(() => player.Device.Objects.Find("PhrasePack1") is not null), 2, "the phrase packs listed");
        player.Do(() =>
        {
            var items = player.Device.Objects.ComponentsOf<ChatShopController>().OrderBy(i => i.index).ToList();
            // Sorting by index makes the position in the list the pack's number, so just the
            // second of the six phrase packs, PhrasePack1, may be owned.
            Assert.Equal([false, true, false, false, false, false], items.Select(i => i.IsOwned));
        });
    }

    // The windows of the menu the player is in.
    private static EconomyWindows MenuEconomy() => ((InitMenuScript)GameManager.Instance.initMenuScript!).Economy!;

    /// <summary>
    /// Clicks the Buy button inside the named card. It returns false, without a click, while the
    /// card or button is missing or not interactable, so RunUntil can call it repeatedly.
    /// </summary>
    private static bool TryTapIn(OnlineDevice player, string card)
    {
        var button = player.Device.Objects.Find(card)?.FindChild("Buy")?.GetComponent<Button>();
        if (button is not { Interactable: true }) return false;
        button.Click();
        return true;
    }

    private static bool TryTap(OnlineDevice player, string name)
    {
        var button = player.Device.Objects.Find(name)?.GetComponent<Button>();
        if (button is not { Interactable: true }) return false;
        // While a coin pack's label is still "…" its price has not arrived, so the tap is put off
        // even though the button is interactable.
        if (name.StartsWith("BuyCoins", StringComparison.Ordinal) && button.Owner.GetComponentInChildren<Text>()?.Content == "…") return false;
        button.Click();
        return true;
    }

    /// <summary>
    /// Waits in two stages before reading the store: the device shows the new balance first, and
    /// the server may not have answered the write yet. Reading the store earlier could find the old
    /// sum.
    /// </summary>
    private static async Task ExpectStoredCoins(OnlineWorld world, OnlineDevice player, string id, int coins)
    {
        world.RunUntil(() => player.Read(() => player.Game.myPlayerData.GetCoins()) == coins, 10, $"{coins} coins on the device");
        world.RunUntil(() => player.Read(() => player.Manager!.PendingProfileWrites == 0), 10, "the profile writes answered");
        var store = world.Server.Services.GetRequiredService<IGameStore>();
        var data = await store.GetUserDataAsync(id, publicOnly: false);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), data.First(e => e.Key == MyPlayerData.CoinsKey).Value);
    }
}
