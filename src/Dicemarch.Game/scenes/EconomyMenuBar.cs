/*
 * Builds the economy's windows and a row of four round buttons that open them, then returns the
 * windows to the caller.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>The round buttons that open the economy's windows: shop, wheel, free coins and settings.</summary>
public static class EconomyMenuBar
{
    public static EconomyWindows Build(SceneObject parent, Vector2 centre)
    {
        var windows = EconomyWindowsBuilder.Build(parent);
        var bar = Node(parent, "EconomyBar", centre, new Vector2(300, 64));
        // OpenShop has an optional tab parameter, so it needs a lambda to fit a plain Action; the
        // other handlers are passed directly.
        RoundButton(bar, "ShopButton", Icon.Shop, new Vector2(30, 32), () => windows.OpenShop());
        RoundButton(bar, "WheelButton", Icon.Wheel, new Vector2(110, 32), windows.OpenWheel);
        RoundButton(bar, "VideoButton", Icon.Video, new Vector2(190, 32), windows.ShowRewardedAd);
        RoundButton(bar, "SettingsButton", Icon.Settings, new Vector2(270, 32), windows.OpenSettings);
        // The bar was added after the windows and would cover them. The last one raised ends on
        // top, so the not-enough-coins dialog lies over the shop.
        foreach (var window in new[] { windows.Wheel.Owner, windows.Shop.Window, windows.Settings.Owner, windows.NotEnoughCoins })
            window.BringToFront();
        return windows;
    }
}
