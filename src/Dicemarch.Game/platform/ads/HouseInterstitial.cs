/*
 * Takes one house interstitial from load to close. LoadAd asks the SDK for an advert and reports
 * the answer through an event; Show hands that advert to the presenter and reports opening and
 * closing. The SDK object holds the on-screen flag, shared with the rewarded video, and the time
 * the last interstitial closed.
 */
namespace Dicemarch.Game.platform.ads;

/// <summary>One house interstitial: loaded once, shown once.</summary>
public sealed class HouseInterstitial(HouseAdvertisingSdk sdk, string unitId) : IInterstitialAd
{
    private HouseAd? ad;
    private bool loading;
    private bool shown;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    // A house advert never sends the player out of the game; the event is part of the network's contract.
#pragma warning disable CS0067
    public event Action? OnAdLeavingApplication;
#pragma warning restore CS0067

    public string UnitId => unitId;

    public void LoadAd(AdRequest request)
    {
        // After a failed load all three are false again, so another load may start; after a show
        // none can.
        if (loading || ad is not null || shown) return;
        loading = true;
        sdk.Load(found =>
        {
            loading = false;
            ad = found;
            if (found is null) OnAdFailedToLoad?.Invoke("No fill");
            else OnAdLoaded?.Invoke();
        });
    }

    /// <summary>
    /// A loaded advert still reads as not loaded during the gap: with 90 seconds and a close at
    /// 100, it is ready from 190.
    /// </summary>
    public bool IsLoaded() => ad is not null && sdk.InterstitialGapPassed;

    public void Show()
    {
        if (!IsLoaded() || ad is not { } showing || sdk.IsShowing) return;
        ad = null;
        shown = true;
        sdk.IsShowing = true;
        OnAdOpening?.Invoke();
        sdk.Presenter.ShowInterstitial(showing, () =>
        {
            sdk.IsShowing = false;
            sdk.InterstitialClosed();
            OnAdClosed?.Invoke();
        });
    }
}
