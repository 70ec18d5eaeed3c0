using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.platform.store;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.Tests.Economy;

public sealed class CoinPackTests : IDisposable
{
    private readonly EconomyWorld world = new(coins: 100);
    private readonly ScriptedPurchaseDialog dialog = new();
    private readonly LocalStore store;
    private readonly IAPController iap;

    public CoinPackTests()
    {
        store = new LocalStore(world.Device, dialog) { Culture = CultureInfo.GetCultureInfo("en-US"), Tokens = new ServerPurchaseTokens() };
        var obj = world.Device.CreateObject("StoreController");
        iap = obj.AddComponent<IAPController>();
        iap.Service = store;
        world.Step();
        world.Step();
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(1, 5000)]
    [InlineData(2, 10000)]
    [InlineData(3, 25000)]
    [InlineData(4, 75000)]
    [InlineData(5, 75000)]
    public void A_confirmed_pack_credits_its_coins_once(int button, int coins)
    {
        iap.OnPurchaseClicked(button);
        Assert.NotNull(dialog.Product);
        dialog.Confirm();
        dialog.Confirm();
        world.Run(0.1);
        Assert.Equal(100 + coins, world.ServerCoins);
        Assert.Equal(100 + coins, world.Coins);
        var (operation, request) = Assert.Single(world.Server.Received);
        Assert.Equal(CoinOperations.CoinPack, operation);
        Assert.StartsWith("local-", request.OperationId);
    }

    [Fact]
    public void A_purchase_delivered_twice_is_credited_once_and_a_made_up_or_missing_token_credits_nothing()
    {
        var product = store.WithId("ludo_coins_25000")!;
        string token = "";
        world.Server.CompleteStorePurchase(product.Id, r => token = r.Token, _ => { });
        world.Step();
        var purchase = new PurchaseEventArgs(product, "t1", token);
        Assert.Equal(PurchaseProcessingResult.Pending, iap.ProcessPurchase(purchase));
        Assert.Equal(PurchaseProcessingResult.Pending, iap.ProcessPurchase(purchase));
        world.Step();
        Assert.Equal(75100, world.ServerCoins);

        iap.ProcessPurchase(new PurchaseEventArgs(product, "t2", "ludo_coins_25000.made-up"));
        Assert.Equal(PurchaseProcessingResult.Complete, iap.ProcessPurchase(new PurchaseEventArgs(product, "t3")));
        world.Step();
        Assert.Equal(75100, world.ServerCoins);
        Assert.Equal(3, world.Server.Received.Count);
    }

    [Fact]
    public void Without_the_game_server_a_confirmed_payment_is_refused_and_credits_nothing()
    {
        CoinAccount.Instance.Backend = null;
        iap.OnPurchaseClicked(1);
        dialog.Confirm();
        world.Run(0.1);
        Assert.Empty(world.Server.Received);
        Assert.Equal(100, world.Coins);
        // The store is free for the next try.
        iap.OnPurchaseClicked(1);
        Assert.Equal(2, dialog.Shown);
    }

    [Fact]
    public void A_cancelled_purchase_an_unknown_product_or_a_button_out_of_range_credits_nothing()
    {
        iap.OnPurchaseClicked(2);
        dialog.Cancel();
        world.Step();
        iap.OnPurchaseClicked(0);
        iap.OnPurchaseClicked(6);
        var stranger = new StoreProduct("ludo_coins_999999", ProductType.Consumable, 1, "USD", "$1.00");
        Assert.Equal(PurchaseProcessingResult.Complete, iap.ProcessPurchase(new PurchaseEventArgs(stranger, "t2")));
        store.InitiatePurchase("ludo_coins_999999");
        world.Step();
        Assert.Equal(100, world.ServerCoins);
        Assert.Empty(world.Server.Received);
        Assert.Equal(1, dialog.Shown);
    }

    [Fact]
    public void The_store_registers_the_five_ids_as_four_products_with_localised_prices()
    {
        Assert.Equal(["ludo_coins_1000", "ludo_coins_5000", "ludo_coins_10000", "ludo_coins_25000"], store.Products.Select(p => p.Id));
        Assert.Equal("$0.99", store.WithId("ludo_coins_1000")!.LocalizedPriceString);
        store.Culture = CultureInfo.GetCultureInfo("de-DE");
        // The culture changes the separator and the place of the sign, while the currency stays
        // the dollar.
        Assert.Equal("9,99 $", store.PriceString(9.99m));
    }

    [Fact]
    public void Pack_buttons_show_the_store_price_once_it_is_known_and_buy_their_pack()
    {
        GameManager.Instance.IAPControl = iap;
        var label = world.Device.CreateObject("Pack4").AddComponent<Text>();
        label.Content = "…";
        var button = label.Owner.AddComponent<BuyItemControl>();
        button.index = 4;
        button.priceText = label;
        world.Step();
        Assert.Equal("$9.99", label.Content);
        button.buyItem();
        Assert.Equal("ludo_coins_25000", dialog.Product?.Id);
    }

    [Fact]
    public void A_purchase_kept_pending_is_delivered_again_when_the_store_starts_again()
    {
        var keeper = new PendingListener();
        // Initialising again with another listener sends deliveries to it instead of iap, which
        // would complete the purchase at once.
        store.Initialize(keeper, [new ProductDefinition("ludo_coins_1000", ProductType.Consumable)]);
        world.Step();
        keeper.Controller!.InitiatePurchase("ludo_coins_1000");
        dialog.Confirm();
        world.Step();
        Assert.Equal(1, keeper.Deliveries);
        store.Initialize(keeper, [new ProductDefinition("ludo_coins_1000", ProductType.Consumable)]);
        world.Step();
        Assert.Equal(2, keeper.Deliveries);
        store.ConfirmPendingPurchase(keeper.Controller.WithId("ludo_coins_1000")!);
        store.Initialize(keeper, [new ProductDefinition("ludo_coins_1000", ProductType.Consumable)]);
        world.Step();
        // Confirming the pending purchase ends the redelivery, so one more start leaves the count
        // at 2.
        Assert.Equal(2, keeper.Deliveries);
    }

    private sealed class PendingListener : IStoreListener
    {
        public IStoreController? Controller;
        public int Deliveries;
        public void OnInitialized(IStoreController controller) => Controller = controller;
        public void OnInitializeFailed(string reason) { }
        /// <summary>
        /// Pending tells the store to keep the purchase, and the counter shows each time it comes
        /// back.
        /// </summary>
        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e) { Deliveries++; return PurchaseProcessingResult.Pending; }
        public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureReason reason) { }
    }
}
