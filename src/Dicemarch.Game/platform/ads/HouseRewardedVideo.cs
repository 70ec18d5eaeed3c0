namespace Dicemarch.Game.platform.ads;

/// <summary>The house network's one rewarded video; it can be loaded again while one is on screen.</summary>
public sealed class HouseRewardedVideo(HouseAdvertisingSdk sdk) : IRewardedVideo
{
    /// <summary>What the network reports for a watched video; the game pays its own amount.</summary>
    public static readonly AdReward NetworkReward = new("coins", 10);

    private HouseAd? ad;
    private bool loading;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<object, AdReward>? OnAdRewarded;

    public string? UnitId { get; private set; }

    public void LoadAd(AdRequest request, string unitId)
    {
        UnitId = unitId;
        if (loading || ad is not null) return;
        loading = true;
        sdk.Load(found =>
        {
            loading = false;
            ad = found;
            if (found is null) OnAdFailedToLoad?.Invoke("No fill");
            else OnAdLoaded?.Invoke();
        });
    }

    public bool IsLoaded() => ad is not null;

    public void Show()
    {
        if (ad is not { } showing || sdk.IsShowing) return;
        ad = null;
        sdk.IsShowing = true;
        OnAdOpening?.Invoke();
        bool answered = false;
        var report = sdk.Views is { } views ? new AdvertViewReport(views) : null;
        report?.Start();
        sdk.Presenter.ShowRewardedVideo(showing, completed =>
        {
            if (answered) return;
            answered = true;
            sdk.IsShowing = false;
            if (report is null)
            {
                if (completed) OnAdRewarded?.Invoke(this, NetworkReward);
            }
            // Rewarded only for a view the server saw start and end.
            else report.End(completed, viewId =>
            {
                if (viewId is not null) OnAdRewarded?.Invoke(this, NetworkReward with { ViewId = viewId });
            });
            OnAdClosed?.Invoke();
        });
    }
}
