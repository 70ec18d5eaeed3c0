using Dicemarch.Engine;

namespace Dicemarch.Game.platform.ads;

/// <summary>
/// The advertising network of the desktop game: house adverts for the game's own packs. Loads answer
/// a frame later, as a network's would; <see cref="Fills"/> decides whether a load finds an advert.
/// </summary>
public sealed class HouseAdvertisingSdk(Device device, IHouseAdPresenter presenter, Func<HouseAd> chooseAd) : IAdvertisingSdk
{
    private HouseRewardedVideo? rewarded;

    /// <summary>Where rewarded views are reported; without one a completed video rewards at once.</summary>
    public IAdvertViewReporter? Views { get; set; }

    /// <summary>Whether the next load finds an advert; always, unless a test or a setting says otherwise.</summary>
    public Func<bool> Fills { get; set; } = () => true;

    /// <summary>
    /// The network's frequency cap: an interstitial is ready only this many seconds after the last
    /// one closed, so the end of a match and the menu after it do not show one each.
    /// </summary>
    public float InterstitialGapSeconds { get; set; } = 90f;

    private double lastInterstitialClosed = double.NegativeInfinity;

    internal bool InterstitialGapPassed => device.Clock.Now - lastInterstitialClosed >= InterstitialGapSeconds;

    internal void InterstitialClosed() => lastInterstitialClosed = device.Clock.Now;

    public string? AppId { get; private set; }

    /// <summary>True while an advert covers the screen; a second one is not shown over it.</summary>
    public bool IsShowing { get; internal set; }

    internal Device Device => device;
    internal IHouseAdPresenter Presenter => presenter;

    public void Initialize(string appId)
    {
        AppId = appId;
        device.Log.Info($"house adverts ready for {appId}");
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(this, unitId);

    public IRewardedVideo RewardedVideo => rewarded ??= new HouseRewardedVideo(this);

    /// <summary>Finds an advert for a load, a frame later: the ad, or null with no fill.</summary>
    internal void Load(Action<HouseAd?> done) => device.Post(() => done(Fills() ? chooseAd() : null));
}
