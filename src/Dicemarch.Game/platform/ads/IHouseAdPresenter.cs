namespace Dicemarch.Game.platform.ads;

/// <summary>Puts house adverts on screen.</summary>
public interface IHouseAdPresenter
{
    /// <summary>A full-window advert the player may close after a short wait; <paramref name="closed"/> once it is gone.</summary>
    void ShowInterstitial(HouseAd ad, Action closed);

    /// <summary>
    /// The rewarded video: an animated advert with a skip button. <paramref name="closed"/> is called
    /// once with true when it ran to its end and false when it was skipped.
    /// </summary>
    void ShowRewardedVideo(HouseAd ad, Action<bool> closed);
}
