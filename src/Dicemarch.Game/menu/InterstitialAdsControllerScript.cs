/*
 * Start registers the component in the match state and requests the first advert; each close event
 * runs Load again, so a new ad object replaces the one just shown.
 */
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform.ads;

namespace Dicemarch.Game.menu;

/// <summary>A standalone interstitial holder: keeps one loaded and loads the next after each is closed.</summary>
public sealed class InterstitialAdsControllerScript : Component
{
    public IAdvertisingSdk? Sdk;

    private IInterstitialAd? interstitial;

    protected override void Start()
    {
        GameManager.Instance.interstitialAds = this;
        Load();
    }

    public void showInterstitial()
    {
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
    }

    private void Load()
    {
        // Sdk must be set before Start runs: with none, no close event is subscribed and nothing
        // calls Load again.
        if (Sdk is null) return;
        interstitial = Sdk.CreateInterstitial(StaticStrings.adMobAndroidID);
        interstitial.OnAdClosed += Load;
        interstitial.LoadAd(AdRequest.Empty);
    }
}
