using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.platform.ads;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.Tests.Economy;

public sealed class AdvertTests : IDisposable
{
    private readonly EconomyWorld world = new(coins: 0);
    private readonly ScriptedAdPresenter presenter = new();
    private readonly HouseAdvertisingSdk sdk;
    private readonly AdControllerNew ads;
    private readonly RewardedVideoButton button;

    public AdvertTests()
    {
        sdk = new HouseAdvertisingSdk(world.Device, presenter, () => new HouseAd(HouseAdKind.PhrasePack, 3)) { Views = new ServerAdvertViews() };
        var kept = world.Device.CreateObject("AdsController");
        ads = kept.AddComponent<AdControllerNew>();
        ads.Sdk = sdk;
        button = world.Device.CreateObject("VideoButton").AddComponent<RewardedVideoButton>();
        world.Step();
        world.Step();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Each_video_watched_to_the_end_pays_250_once()
    {
        for (int press = 0; press < 3; press++)
        {
            button.ShowRewardedAd();
            Assert.Equal(1, presenter.VideosOnScreen);
            presenter.WatchToTheEnd();
            world.Run(0.1);
        }
        Assert.Equal(750, world.ServerCoins);
        Assert.Equal(750, world.Coins);
        Assert.Equal(3, presenter.VideosShown);
        Assert.Equal(3, world.Server.Received.Select(r => r.Request.Reference).Distinct().Count());
    }

    [Fact]
    public void A_video_closed_before_the_server_answered_its_start_is_still_reported_and_paid_once()
    {
        button.ShowRewardedAd();
        // Watched within the same frame: the view's id arrives after the end.
        presenter.WatchToTheEnd();
        world.Run(0.1);
        Assert.Equal(250, world.ServerCoins);
        var (operation, request) = Assert.Single(world.Server.Received);
        Assert.Equal((CoinOperations.AdvertReward, "view1"), (operation, request.Reference));
    }

    [Fact]
    public void Without_the_game_server_a_watched_video_claims_nothing()
    {
        CoinAccount.Instance.Backend = null;
        button.ShowRewardedAd();
        presenter.WatchToTheEnd();
        world.Run(0.1);
        Assert.Empty(world.Server.Received);
        Assert.Equal(0, world.Coins);
    }

    [Fact]
    public void A_skipped_video_pays_nothing()
    {
        button.ShowRewardedAd();
        presenter.Skip();
        world.Run(0.1);
        Assert.Equal(0, world.ServerCoins);
        Assert.Empty(world.Server.Received);
    }

    [Fact]
    public void A_video_that_fails_to_load_shows_nothing_and_is_tried_again_on_the_next_press()
    {
        using var other = new EconomyWorld(coins: 0);
        var shown = new ScriptedAdPresenter();
        bool fills = false;
        var failing = new HouseAdvertisingSdk(other.Device, shown, () => new HouseAd(HouseAdKind.EmojiPack, 0)) { Fills = () => fills, Views = new ServerAdvertViews() };
        var controller = other.Device.CreateObject("Ads").AddComponent<AdControllerNew>();
        controller.Sdk = failing;
        var press = other.Device.CreateObject("Video").AddComponent<RewardedVideoButton>();
        bool told = false;
        press.NoVideo += () => told = true;
        other.Run(0.1);

        press.ShowRewardedAd();
        Assert.True(told);
        Assert.Equal(0, shown.VideosShown);
        fills = true;
        other.Step();
        press.ShowRewardedAd();
        shown.WatchToTheEnd();
        other.Run(0.1);
        Assert.Equal(250, other.ServerCoins);
    }

    [Theory]
    [InlineData(true, 250)]
    [InlineData(false, 0)]
    public void The_engine_ads_service_pays_for_a_finished_video_and_nothing_for_a_skipped_one(bool watched, int coins)
    {
        var service = new LocalAdsService(world.Device, presenter, () => new HouseAd(HouseAdKind.PhrasePack, 0)) { Views = new ServerAdvertViews() };
        ads.rewardBasedVideo = null;
        button.AdsService = service;
        world.Step();
        button.ShowRewardedAd();
        Assert.Equal(1, presenter.VideosOnScreen);
        if (watched) presenter.WatchToTheEnd(); else presenter.Skip();
        world.Run(0.5);
        Assert.Equal(coins, world.ServerCoins);
        Assert.Equal(1, presenter.VideosShown);
    }

    [Fact]
    public void Both_services_can_answer_one_press_and_each_watched_video_pays_once()
    {
        var service = new LocalAdsService(world.Device, presenter, () => new HouseAd(HouseAdKind.PhrasePack, 0)) { Views = new ServerAdvertViews() };
        button.AdsService = service;
        world.Step();
        button.ShowRewardedAd();
        Assert.Equal(2, presenter.VideosOnScreen);
        presenter.WatchToTheEnd();
        presenter.WatchToTheEnd();
        world.Run(1);
        Assert.Equal(500, world.ServerCoins);
        Assert.Equal(2, presenter.VideosShown);
    }

    [Fact]
    public void An_interstitial_shows_only_once_loaded_and_the_next_one_after_the_networks_gap()
    {
        using var other = new EconomyWorld();
        var shown = new ScriptedAdPresenter();
        var controller = other.Device.CreateObject("Ads").AddComponent<AdControllerNew>();
        controller.Sdk = new HouseAdvertisingSdk(other.Device, shown, () => new HouseAd(HouseAdKind.EmojiPack, 2)) { InterstitialGapSeconds = 30 };
        other.Step();
        Assert.Same(controller, GameManager.Instance.adsControllerNew);

        controller.showInterestitialAd();
        // One frame after the start the interstitial is still loading, so the request shows
        // nothing.
        Assert.Equal(0, shown.InterstitialsShown);
        other.Step();
        var first = controller.interstitial;
        controller.showInterestitialAd();
        Assert.Equal(1, shown.InterstitialsShown);
        // Showing an interstitial puts a new one in the field straight away, so the one on screen
        // is no longer the controller's.
        Assert.NotSame(first, controller.interstitial);
        shown.CloseInterstitial();
        other.Step();
        controller.showInterestitialAd();
        // A frame has passed since the replacement was made, but the 30 second gap has not, so the
        // count stays at 1.
        Assert.Equal(1, shown.InterstitialsShown);
        other.Run(30);
        controller.showInterestitialAd();
        Assert.Equal(2, shown.InterstitialsShown);
    }
}
