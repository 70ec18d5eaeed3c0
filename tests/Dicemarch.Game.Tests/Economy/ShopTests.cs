using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.Tests.Economy;

public sealed class ShopTests
{
    /// <summary>
    /// The apostrophes keep short numbers from matching inside longer ones: in ;'1';'12' pack 2 is
    /// not owned, although the text contains a 2. A number listed twice still gives one owned pack.
    /// </summary>
    [Theory]
    [InlineData(";'0';'3'", new[] { 0, 3 })]
    [InlineData(";'1';'12'", new[] { 1, 12 })]
    [InlineData("", new int[0])]
    [InlineData("error", new int[0])]
    [InlineData(";'5';'5'", new[] { 5 })]
    public void A_pack_is_owned_when_the_list_names_it_between_apostrophes(string list, int[] owned) =>
        Assert.Equal(owned, Enumerable.Range(0, 20).Where(i => MyPlayerData.HasPack(list, i)));

    /// <summary>
    /// The empty culture name is the invariant culture, which groups with commas. The French case
    /// expects a no-break space, U+00A0, as its separator.
    /// </summary>
    [Theory]
    [InlineData(0, "", "0")]
    [InlineData(5, "", "5")]
    [InlineData(1000, "", "1,000")]
    [InlineData(859500, "en-US", "859,500")]
    [InlineData(1234567, "de-DE", "1.234.567")]
    [InlineData(8000, "fr-FR", "8\u00A0000")]
    [InlineData(-250, "en-GB", "-250")]
    public void Numbers_are_grouped_as_the_players_culture_groups_them(long value, string culture, string expected) =>
        Assert.Equal(expected, CoinText.Amount(value, CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Prices_and_balances_are_written_as_every_other_number()
    {
        // Comparing with Amount instead of a literal keeps the test independent of the culture it
        // runs under.
        Assert.Equal(CoinText.Amount(75000), CoinText.Price(75000));
        Assert.Equal(CoinText.Amount(0), CoinText.Balance(0));
    }

    [Fact]
    public void Buying_a_phrase_pack_with_exactly_its_price_leaves_nothing_and_marks_it_owned()
    {
        using var world = new EconomyWorld(coins: 10000, profile: p => p[MyPlayerData.ChatsKey] = ";'0'");
        var items = PackItems.Phrases(world);

        Assert.Equal(StaticStrings.chatNames, items.Select(i => i.Name.Content));
        Assert.Equal(CoinText.Amount(250000), items[5].Price.Content);
        Assert.Equal(StaticStrings.chatMessagesExtended[3], items[3].Bubbles.Select(b => b.GetComponentInChildren<Text>()!.Content));
        Assert.Equal(ChatShopController.OwnedText, items[0].Caption.Content);
        Assert.False(items[0].Buy.Interactable);

        items[2].Buy.Click();
        // Owned once the server has answered, not before.
        Assert.True(items[2].Buy.Interactable);
        items[2].Buy.Click();
        world.Step();
        Assert.Equal(0, world.ServerCoins);
        Assert.Equal(0, world.Coins);
        Assert.Equal(";'0';'2'", world.Server.Chats);
        Assert.Equal(";'0';'2'", GameManager.Instance.myPlayerData.GetValue(MyPlayerData.ChatsKey));
        Assert.Equal(ChatShopController.OwnedText, items[2].Caption.Content);
        Assert.False(items[2].Buy.Interactable);
        // The second press while waiting sent nothing: one purchase, one entry.
        var (operation, request) = Assert.Single(world.Server.Received);
        Assert.Equal((CoinOperations.ShopPack, MyPlayerData.ChatsKey, 2), (operation, request.Item, request.Index));
        Assert.Equal(new CoinEntry(-10000, "Shop: " + StaticStrings.chatNames[2], null, world.Server.Ledger[0].At), world.Server.Ledger[0]);
    }

    [Fact]
    public void The_servers_refusal_of_a_pack_the_device_thought_affordable_shows_the_dialog_and_owns_nothing()
    {
        using var world = new EconomyWorld(coins: 10000);
        var dialog = world.Device.CreateObject("NotEnoughCoins");
        dialog.SetActive(false);
        GameManager.Instance.dialog = dialog;
        var items = PackItems.Phrases(world);
        // Spent on another device since this one last read the balance.
        world.Server.Credit(-9500, "Shop: elsewhere");

        items[2].Buy.Click();
        world.Step();
        Assert.True(dialog.ActiveSelf);
        Assert.True(items[2].Buy.Interactable);
        Assert.Equal(500, world.Coins);
        Assert.Equal("", world.Server.Chats);
    }

    [Fact]
    public void A_purchase_whose_answer_was_lost_is_sent_again_with_its_id_and_paid_once()
    {
        using var world = new EconomyWorld(coins: 10000);
        var items = PackItems.Emoji(world);
        world.Server.AnswersToLose = 1;

        items[1].Buy.Click();
        world.Run(0.1);
        Assert.Equal(2, world.Server.Received.Count);
        Assert.Equal(world.Server.Received[0].Request.OperationId, world.Server.Received[1].Request.OperationId);
        Assert.Equal(5000, world.ServerCoins);
        Assert.Equal(5000, world.Coins);
        Assert.False(items[1].Buy.Interactable);

        // Another press is another action, with an id of its own.
        items[0].Buy.Click();
        world.Step();
        Assert.Equal(4000, world.ServerCoins);
        Assert.NotEqual(world.Server.Received[0].Request.OperationId, world.Server.Received[^1].Request.OperationId);
    }

    [Fact]
    public void Too_few_coins_shows_the_dialog_and_asks_the_server_nothing()
    {
        using var world = new EconomyWorld(coins: 999);
        var dialog = world.Device.CreateObject("NotEnoughCoins");
        dialog.SetActive(false);
        GameManager.Instance.dialog = dialog;
        var phrases = PackItems.Phrases(world);
        var emoji = PackItems.Emoji(world);

        phrases[0].Buy.Click();
        Assert.True(dialog.ActiveSelf);
        dialog.SetActive(false);
        emoji[0].Buy.Click();
        Assert.True(dialog.ActiveSelf);
        world.Step();
        Assert.Empty(world.Server.Received);
        Assert.Equal(999, world.ServerCoins);
    }

    [Fact]
    public void The_emoji_shop_lists_every_pack_but_the_free_one_with_its_twelve_pictures()
    {
        using var world = new EconomyWorld(coins: 6000, profile: p => p[MyPlayerData.EmojiKey] = ";'4'");
        var items = PackItems.Emoji(world);

        Assert.Equal([CoinText.Amount(1000), CoinText.Amount(5000), CoinText.Amount(10000), CoinText.Amount(50000), CoinText.Amount(100000)], items.Select(i => i.Price.Content));
        Assert.All(items, i => Assert.Equal(12, i.Pictures.Count));
        Assert.Equal(Enumerable.Range(12, 12).Select(k => PackItems.Sprites[k]), items[0].Pictures);
        Assert.Equal(ChatShopController.OwnedText, items[4].Caption.Content);

        items[1].Buy.Click();
        world.Step();
        Assert.Equal(1000, world.ServerCoins);
        Assert.Equal(";'4';'1'", world.Server.Emoji);
        Assert.False(items[1].Buy.Interactable);
    }

    [Fact]
    public void A_profile_without_an_emoji_entry_owns_no_emoji_pack_and_can_still_buy_one()
    {
        using var world = new EconomyWorld(coins: 1000, profile: p => p.Remove(MyPlayerData.EmojiKey));
        var items = PackItems.Emoji(world);
        Assert.All(items, i => Assert.True(i.Buy.Interactable));
        items[0].Buy.Click();
        world.Step();
        Assert.Equal("error;'0'", world.Server.Emoji);
        Assert.True(MyPlayerData.HasPack(GameManager.Instance.myPlayerData.GetValue(MyPlayerData.EmojiKey), 0));
    }

    [Fact]
    public void The_coin_label_follows_the_balance_and_shows_zero_as_0()
    {
        using var world = new EconomyWorld(coins: 0);
        var label = world.Device.CreateObject("Coins").AddComponent<Text>();
        label.Owner.AddComponent<UpdateCoinsFrameValue>().text = label;
        world.Step();
        Assert.Equal("0", label.Content);
        world.Server.Credit(75000, "Coin pack");
        world.ReadServer();
        world.Run(1);
        Assert.Equal(CoinText.Amount(75000), label.Content);
        world.Server.Credit(-74995, "Shop: elsewhere");
        world.ReadServer();
        world.Run(1);
        Assert.Equal("5", label.Content);
    }

    [Fact]
    public void The_store_opens_on_the_third_tab_and_dims_the_others()
    {
        using var world = new EconomyWorld();
        var root = world.Device.CreateObject("Tabs");
        var tabs = Enumerable.Range(0, 3).Select(i => root.CreateChild("Tab" + i).AddComponent<Image>()).ToArray();
        var colours = root.AddComponent<ChangeStoreTabsColor>();
        colours.tabs = tabs;
        world.Step();
        // Selected counts from zero, so 2 is the third tab, chosen here without any click.
        Assert.Equal(2, colours.Selected);
        Assert.Equal([colours.otherColor, colours.otherColor, Color.White], tabs.Select(t => t.Color));
        colours.SetSelectectedTab(0);
        Assert.Equal([Color.White, colours.otherColor, colours.otherColor], tabs.Select(t => t.Color));
        // In bytes the dim colour is 0, 51, 120, since 51 / 255 = 0.2 and 120 / 255 is about
        // 0.4705882.
        Assert.Equal(new Color(0f, 0.2f, 0.4705882f, 1f), colours.otherColor);
    }
}
