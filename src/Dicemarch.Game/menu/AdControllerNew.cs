using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform.ads;

namespace Dicemarch.Game.menu;

/// <summary>
/// The adverts of the game flow: keeps one interstitial and one rewarded video loaded, shows them on
/// request and claims the server's <see cref="StaticStrings.rewardForVideoAd"/> coins for every video
/// the server saw watched to the end.
/// </summary>
public sealed class AdControllerNew : Component
{
    public string admobAppID = "ca-app-pub-7305918264051937~1736402958";
    public string interstitialUnitId = StaticStrings.adMobAndroidID;
    public string rewardedUnitId = "ca-app-pub-7305918264051937/6392847105";

    /// <summary>The advertising network; set by whoever creates the controller.</summary>
    public IAdvertisingSdk? Sdk;

    public IInterstitialAd? interstitial;
    public IRewardedVideo? rewardBasedVideo;

    private bool rewardHandlerAdded;

    protected override void Start()
    {
        if (Sdk is null)
        {
            Device.Log.Warning("no advertising network: no adverts");
            return;
        }
        Sdk.Initialize(admobAppID);
        GameManager.Instance.adsControllerNew = this;
        RequestInterstitial();
        RequestRewardBasedVideo();
    }

    public void RequestInterstitial()
    {
        if (Sdk is null) return;
        interstitial = Sdk.CreateInterstitial(interstitialUnitId);
        rewardBasedVideo = Sdk.RewardedVideo;
        interstitial.OnAdLoaded += HandleOnAdLoaded;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitial.OnAdOpening += HandleOnAdOpened;
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        interstitial.LoadAd(AdRequest.Empty);
    }

    public void RequestRewardBasedVideo()
    {
        if (Sdk is null) return;
        rewardBasedVideo = Sdk.RewardedVideo;
        rewardBasedVideo.LoadAd(AdRequest.Empty, rewardedUnitId);
    }

    /// <summary>Shows the loaded interstitial, if there is one, and loads the next.</summary>
    public void showInterestitialAd()
    {
        if (interstitial is null || !interstitial.IsLoaded()) return;
        interstitial.Show();
        RequestInterstitial();
    }

    /// <summary>Shows the rewarded video when one is loaded; the coins come when it has been watched.</summary>
    public bool showRewardedAdd()
    {
        if (rewardBasedVideo is null || !rewardBasedVideo.IsLoaded())
        {
            // A load that found nothing is tried again, so the button works again a little later.
            RequestRewardBasedVideo();
            return false;
        }
        if (!rewardHandlerAdded)
        {
            rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
            rewardHandlerAdded = true;
        }
        rewardBasedVideo.Show();
        RequestRewardBasedVideo();
        return true;
    }

    public void HandleOnAdLoaded() => Device.Log.Info("interstitial loaded");

    public void HandleOnAdFailedToLoad(string message) => Device.Log.Info($"interstitial failed to load: {message}");

    public void HandleOnAdOpened() => Device.Log.Info("interstitial opened");

    public void HandleOnAdClosed() => Device.Log.Info("interstitial closed");

    public void HandleOnAdLeavingApplication() => Device.Log.Info("interstitial left the game");

    public void HandleRewardBasedVideoRewarded(object sender, AdReward args)
    {
        Device.Log.Info($"rewarded video watched; the network reports {args.Amount} {args.Type}");
        if (args.ViewId is { } viewId) ProfileEconomy.ClaimAdvertReward(viewId, failed: CoinErrors.Show);
        else Device.Log.Warning("the game server did not see this video; no reward");
    }
}
