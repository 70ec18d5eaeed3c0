namespace Dicemarch.Game.platform.ads;

/// <summary>The network's one rewarded video: load it for a unit, show it, hear whether it was watched.</summary>
public interface IRewardedVideo
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    /// <summary>Raised once for a video watched to its end, before it closes.</summary>
    event Action<object, AdReward>? OnAdRewarded;

    void LoadAd(AdRequest request, string unitId);

    bool IsLoaded();

    void Show();
}
