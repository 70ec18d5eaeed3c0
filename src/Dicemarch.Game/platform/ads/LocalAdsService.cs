using Dicemarch.Engine;

namespace Dicemarch.Game.platform.ads;

/// <summary>
/// The engine's ads service on the desktop: one placement, "rewardedVideo", played by the house
/// adverts. A placement is ready a frame after it was started or last shown.
/// </summary>
public sealed class LocalAdsService : IAdsService
{
    public const string RewardedPlacement = "rewardedVideo";

    private readonly Device device;
    private readonly IHouseAdPresenter presenter;
    private readonly Func<HouseAd> chooseAd;
    private readonly List<IAdsServiceListener> listeners = [];
    private bool ready;
    private bool showing;

    public LocalAdsService(Device device, IHouseAdPresenter presenter, Func<HouseAd> chooseAd)
    {
        this.device = device;
        this.presenter = presenter;
        this.chooseAd = chooseAd;
        // Because readiness is posted, listeners added before the queue runs still hear the first
        // OnAdsReady.
        Prepare();
    }

    /// <summary>Where rewarded views are reported; without one a completed video counts at once.</summary>
    public IAdvertViewReporter? Views { get; set; }

    /// <summary>The server's id of the last view reported as finished; null when the server was not told.</summary>
    public string? FinishedViewId { get; private set; }

    public bool IsReady(string placementId) => placementId == RewardedPlacement && ready && !showing;

    public void AddListener(IAdsServiceListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IAdsServiceListener listener) => listeners.Remove(listener);

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            Tell(l => l.OnAdsDidError($"placement {placementId} is not ready"));
            Tell(l => l.OnAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }
        ready = false;
        showing = true;
        Tell(l => l.OnAdsDidStart(placementId));
        var report = Views is { } views ? new AdvertViewReport(views) : null;
        report?.Start();
        presenter.ShowRewardedVideo(chooseAd(), completed =>
        {
            showing = false;
            FinishedViewId = null;
            if (report is null) Tell(l => l.OnAdsDidFinish(placementId, completed ? ShowResult.Finished : ShowResult.Skipped));
            else report.End(completed, viewId =>
            {
                FinishedViewId = viewId;
                Tell(l => l.OnAdsDidFinish(placementId, viewId is not null ? ShowResult.Finished : completed ? ShowResult.Failed : ShowResult.Skipped));
            });
            Prepare();
        });
    }

    private void Prepare() => device.Post(() =>
    {
        ready = true;
        Tell(l => l.OnAdsReady(RewardedPlacement));
    });

    private void Tell(Action<IAdsServiceListener> call)
    {
        // Walking a copy lets a listener add or remove listeners during its call; an exception is
        // logged and the rest are still told.
        foreach (var listener in listeners.ToArray())
        {
            try { call(listener); }
            catch (Exception e) { device.Log.Error($"ads listener failed: {e}"); }
        }
    }
}
