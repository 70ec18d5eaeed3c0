/*
 * Holds the callbacks of adverts that were shown until the test ends them, oldest first, while the
 * Shown counters keep the running totals.
 */
using Dicemarch.Game.platform.ads;

namespace Dicemarch.Game.Tests.Economy;

/// <summary>A house-advert presenter whose adverts the test watches to the end, skips or closes.</summary>
public sealed class ScriptedAdPresenter : IHouseAdPresenter
{
    private readonly Queue<Action<bool>> videos = new();
    private readonly Queue<Action> interstitials = new();

    public int InterstitialsShown { get; private set; }
    public int VideosShown { get; private set; }
    public int VideosOnScreen => videos.Count;

    public void ShowInterstitial(HouseAd ad, Action closed)
    {
        InterstitialsShown++;
        interstitials.Enqueue(closed);
    }

    public void ShowRewardedVideo(HouseAd ad, Action<bool> closed)
    {
        VideosShown++;
        videos.Enqueue(closed);
    }

    /// <summary>
    /// The callback leaves the queue before it runs, so VideosOnScreen no longer counts this video
    /// inside it. With no video waiting, Dequeue throws InvalidOperationException.
    /// </summary>
    public void WatchToTheEnd() => videos.Dequeue()(true);

    public void Skip() => videos.Dequeue()(false);

    public void CloseInterstitial() => interstitials.Dequeue()();
}
