namespace Dicemarch.Game.platform.ads;

/// <summary>One full-window advert: load it, then show it once.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    string UnitId { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();
}
