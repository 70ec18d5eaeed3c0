using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;

namespace Dicemarch.Game.scenes;

/// <summary>The economy's windows in a scene, and what the menu's buttons call to open them.</summary>
public sealed class EconomyWindows(FortuneWheelManager wheel, ShopWindow shop, SettingsWindowController settings,
    RewardedVideoButton video, SceneObject notEnoughCoins)
{
    public FortuneWheelManager Wheel => wheel;
    public ShopWindow Shop => shop;
    public SettingsWindowController Settings => settings;
    public RewardedVideoButton Video => video;
    public SceneObject NotEnoughCoins => notEnoughCoins;

    public void OpenWheel() => EconomyWindowKit.OpenWindow(wheel.Owner);

    /// <summary>Opens the shop on <paramref name="tab"/> (0 phrases, 1 emoji, 2 coins).</summary>
    public void OpenShop(int tab = ChangeStoreTabsColor.FirstTab)
    {
        // Where the coins tab is hidden, the shop opens on the phrase packs instead.
        if (!shop.CoinsTab.ActiveSelf) tab = tab == 2 ? 0 : tab;
        EconomyWindowKit.OpenWindow(shop.Window);
        shop.ShowTab(tab);
    }

    public void OpenSettings() => EconomyWindowKit.OpenWindow(settings.Owner);

    /// <summary>The free-coins button: a rewarded video.</summary>
    public void ShowRewardedAd() => video.ShowRewardedAd();

    /// <summary>An interstitial, when one is loaded (menu start, after a match).</summary>
    public static void ShowInterstitial() => (GameManager.Instance.adsControllerNew as AdControllerNew)?.showInterestitialAd();
}
