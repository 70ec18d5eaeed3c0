namespace Dicemarch.Game.platform.ads;

/// <summary>The advertising network's client: interstitials by unit id and its shared rewarded video.</summary>
public interface IAdvertisingSdk
{
    void Initialize(string appId);

    IInterstitialAd CreateInterstitial(string unitId);

    IRewardedVideo RewardedVideo { get; }
}
