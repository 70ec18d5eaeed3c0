using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.Tests.Economy;

/// <summary>The windows as the menu builds them, driven by taps on their buttons.</summary>
public sealed class EconomyWindowsTests : IDisposable
{
    private readonly EconomyWorld world = new(coins: 1000);
    private readonly EconomyWindows windows;

    public EconomyWindowsTests()
    {
        var root = world.Device.CreateObject("Menu");
        root.Stretch = true;
        windows = EconomyWindowsBuilder.Build(root);
        world.Run(0.1);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Turns a missing object into a failure that names it; checks that expect absence call
    /// Objects.Find themselves.
    /// </summary>
    private SceneObject Visible(string name) =>
        world.Device.Objects.Find(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not visible");

    private void Tap(string name) => Visible(name).GetComponent<Button>()!.Click();

    [Fact]
    public void The_wheel_comes_to_rest_with_the_paid_slice_label_under_the_pointer()
    {
        // The free spin was taken an hour ago; the server draws slice 3.
        world.Server.NextFreeSpin = new DateTimeOffset(EconomyWorld.Origin.AddHours(3), TimeSpan.Zero);
        world.Server.NextSlice = 3;
        world.ReadServer();
        windows.OpenWheel();
        world.Run(0.3);
        int ended = -1;
        windows.Wheel.SpinEnded += i => ended = i;
        Tap("SpinPaid");
        world.Run(4.2);
        Assert.Equal(3, ended);

        // The label nearest the top of the wheel on screen is the slice that paid.
        var circle = windows.Wheel.Circle!;
        var top = circle.WorldCenter - new System.Numerics.Vector2(0, WheelArt.CanvasDiameter / 2f);
        var nearest = Enumerable.Range(0, WheelArt.Slices).MinBy(i => (circle.FindChild("Slice" + i)!.WorldCenter - top).Length());
        Assert.Equal(ended, nearest);
        Assert.Equal(CoinText.Price(FortuneWheelPrizes.Coins[ended]), circle.FindChild("Slice" + ended)!.GetComponent<Text>()!.Content);
        Assert.Equal(1000 - 300 + FortuneWheelPrizes.Coins[ended], world.ServerCoins);
        world.Run(1);
        Assert.Equal(CoinText.Amount(1000 - 300 + FortuneWheelPrizes.Coins[ended]), Visible("WheelCoins").GetComponentInChildren<Text>()!.Content);
    }

    [Fact]
    public void A_coin_pack_is_bought_through_the_confirmation_dialog()
    {
        windows.OpenShop();
        world.Run(0.5);
        var product = ((IAPController)GameManager.Instance.IAPControl!).ProductFor(2)!;
        Assert.Equal(1.99m, product.Price);
        Assert.Equal(product.LocalizedPriceString, Visible("BuyCoins2").GetComponentInChildren<Text>()!.Content);
        Tap("BuyCoins2");
        world.Run(0.3);
        Tap("PurchaseCancel");
        world.Run(0.5);
        Assert.Null(world.Device.Objects.Find(PurchaseDialogPresenter.DialogName));
        Assert.Equal(1000, world.ServerCoins);

        Tap("BuyCoins2");
        world.Run(0.3);
        Tap("PurchaseConfirm");
        world.Run(0.5);
        Assert.Equal(11000, world.ServerCoins);
        Assert.Equal(11000, world.Coins);
    }

    [Fact]
    public void Buying_a_phrase_pack_in_the_shop_marks_it_owned_and_too_few_coins_opens_the_dialog()
    {
        windows.OpenShop(0);
        world.Run(0.5);
        var motivate = Visible("PhrasePack0");
        motivate.FindChild("Buy")!.GetComponent<Button>()!.Click();
        world.Step();
        Assert.Equal(0, world.ServerCoins);
        Assert.Equal(ChatShopController.OwnedText, motivate.FindChild("Buy")!.GetComponentInChildren<Text>()!.Content);
        Assert.True(MyPlayerData.HasPack(world.Server.Chats, 0));

        Visible("PhrasePack1").FindChild("Buy")!.GetComponent<Button>()!.Click();
        world.Run(0.3);
        Assert.True(windows.NotEnoughCoins.ActiveSelf);
        Tap("GetCoins");
        world.Run(0.5);
        Assert.True(Visible("CoinsPage").ActiveSelf);
    }

    [Fact]
    public void The_house_interstitial_can_be_closed_only_after_two_seconds()
    {
        EconomyWindows.ShowInterstitial();
        world.Run(0.3);
        Assert.NotNull(world.Device.Objects.Find(HouseAdPresenter.InterstitialName));
        Assert.Null(world.Device.Objects.Find("HouseAdClose"));
        world.Run(1.8);
        Tap("HouseAdClose");
        world.Run(0.5);
        Assert.Null(world.Device.Objects.Find(HouseAdPresenter.InterstitialName));
        Assert.Equal(1000, world.ServerCoins);
    }

    [Theory]
    [InlineData(false, 1250)]
    [InlineData(true, 1000)]
    public void The_house_video_pays_when_watched_for_five_seconds_and_not_when_skipped(bool skip, int coins)
    {
        windows.ShowRewardedAd();
        world.Run(0.5);
        Assert.NotNull(world.Device.Objects.Find(HouseAdPresenter.VideoName));
        if (skip) Tap("HouseAdSkip");
        else
        {
            world.Run(4.7);
            Assert.Null(world.Device.Objects.Find("HouseAdSkip"));
            Tap("HouseAdClose");
        }
        world.Run(0.5);
        Assert.Null(world.Device.Objects.Find(HouseAdPresenter.VideoName));
        Assert.Equal(coins, world.ServerCoins);
    }

    [Fact]
    public void Switching_sound_off_in_the_window_mutes_at_once()
    {
        windows.OpenSettings();
        world.Run(0.3);
        Visible("SwitchSound").GetComponent<Toggle>()!.OnTap();
        Assert.Equal(0f, world.Device.Audio.MasterVolume);
        // The stored flag is inverted: 1 under EnableSounds means the sound is off.
        Assert.Equal(1, world.Device.Settings.GetInt("EnableSounds"));
    }

    [Fact]
    public void The_store_and_advert_controllers_are_made_once_and_kept()
    {
        var iap = GameManager.Instance.IAPControl;
        var ads = GameManager.Instance.adsControllerNew;
        Assert.IsType<IAPController>(iap);
        Assert.IsType<AdControllerNew>(ads);
        // Calling this again must keep the existing controllers; KeepAcrossLoads on their object
        // lets them outlive a scene change.
        EconomyServices.Ensure(world.Device);
        Assert.Same(iap, GameManager.Instance.IAPControl);
        Assert.True(world.Device.Objects.Find(EconomyServices.ObjectName)!.KeepAcrossLoads);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(3, false)]
    [InlineData(null, true)]
    public void The_wheel_buttons_dot_shows_while_the_server_has_a_free_spin_waiting(int? hoursToNextFreeSpin, bool shown)
    {
        using var other = new EconomyWorld();
        other.Server.NextFreeSpin = hoursToNextFreeSpin is { } h ? new DateTimeOffset(EconomyWorld.Origin.AddHours(h), TimeSpan.Zero) : null;
        var button = other.Device.CreateObject("WheelButton");
        var dot = button.CreateChild("Dot");
        button.AddComponent<FreeSpinBadge>().Dot = dot;
        other.Step();
        // Nothing is shown before the server's figures are known.
        Assert.False(dot.ActiveSelf);
        other.ReadServer();
        other.Run(1.1);
        Assert.Equal(shown, dot.ActiveSelf);
    }
}
