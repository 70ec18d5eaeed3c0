using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform.ads;

namespace Dicemarch.Game.menu;

/// <summary>
/// The menu's free-coins button: the rewarded video of the advert controller and, where the engine's
/// ads service runs, its "rewardedVideo" placement. Each video watched to the end pays once.
/// </summary>
public sealed class RewardedVideoButton : Component, IAdsServiceListener
{
    /// <summary>The engine's ads service, when the build runs one.</summary>
    public IAdsService? AdsService;

    /// <summary>Raised when a press found no video to show.</summary>
    public event Action? NoVideo;

    private bool listening;
    private bool wantsPlacement;

    public void ShowRewardedAd()
    {
        bool placementReady = AdsService?.IsReady(LocalAdsService.RewardedPlacement) ?? false;
        if (placementReady && !listening)
        {
            AdsService!.AddListener(this);
            listening = true;
        }
        // Only a press shows the placement; it is not replayed each time it becomes ready again.
        wantsPlacement = placementReady;
        if (placementReady) OnAdsReady(LocalAdsService.RewardedPlacement);
        bool shown = (GameManager.Instance.adsControllerNew as AdControllerNew)?.showRewardedAdd() ?? false;
        if (!shown && !placementReady) NoVideo?.Invoke();
    }

    public void OnAdsReady(string placementId)
    {
        if (placementId != LocalAdsService.RewardedPlacement || !wantsPlacement || AdsService is null) return;
        wantsPlacement = false;
        AdsService.Show(placementId);
    }

    public void OnAdsDidStart(string placementId) => Device.Log.Info($"ads service video {placementId} started");

    public void OnAdsDidError(string message) => Device.Log.Info($"ads service: {message}");

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        if (placementId != LocalAdsService.RewardedPlacement) return;
        if (result == ShowResult.Finished && (AdsService as LocalAdsService)?.FinishedViewId is { } viewId)
            ProfileEconomy.ClaimAdvertReward(viewId, failed: CoinErrors.Show);
        else if (result == ShowResult.Finished) Device.Log.Warning($"ads service video {placementId}: the game server did not see it; no reward");
        else Device.Log.Info($"ads service video {placementId} ended {result}: no reward");
    }

    protected override void OnDestroy()
    {
        if (listening) AdsService?.RemoveListener(this);
    }
}
