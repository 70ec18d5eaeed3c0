/*
 * Connects buttons that already exist in the menu canvas, found by name, to the economy's windows,
 * and gives the menu script the shop's coin text and coins tab.
 */
using Dicemarch.Engine;
using Dicemarch.Game.menu;

namespace Dicemarch.Game.scenes;

/// <summary>Hands the menu's shop, wheel, settings and free-coins buttons (and the "+" by the coins) to the economy's windows.</summary>
public static class EconomyMenuWiring
{
    public static void Wire(SceneObject canvas, InitMenuScript menu, EconomyWindows windows)
    {
        Bind(canvas, "ShopButton", () => windows.OpenShop());
        Bind(canvas, "CoinsPlusButton", () => windows.OpenShop(2));
        Bind(canvas, "WheelButton", windows.OpenWheel);
        Bind(canvas, "SettingsButton", windows.OpenSettings);
        Bind(canvas, "FreeCoinsButton", menu.ShowRewardedAd);
        if (canvas.FindChild("WheelButton") is { } wheel)
        {
            // A square of 18 with a corner radius of 9 is drawn as a circle. It starts hidden and
            // is handed to FreeSpinBadge; while shown, an Amount of 0.2 swells it from scale 1 to
            // 1.2 and back.
            var dot = SceneKit.Picture(wheel, "FreeSpinDot", null, new System.Numerics.Vector2(48, 8), new System.Numerics.Vector2(18), Color.FromHex("#FF3B3B"));
            dot.CornerRadius = 9;
            dot.Owner.AddComponent<BreatheWhileShown>().Amount = 0.2f;
            dot.Owner.SetActive(false);
            wheel.AddComponent<FreeSpinBadge>().Dot = dot.Owner;
        }
        menu.coinsTextShop = windows.Shop.Coins;
        menu.shopCoinsTab = windows.Shop.CoinsTab;
    }

    /// <summary>
    /// A missing object or one without a Button only logs a warning, so the remaining buttons still
    /// get wired. A found one is also made active.
    /// </summary>
    private static void Bind(SceneObject canvas, string name, Action onClick)
    {
        if (canvas.FindChild(name) is not { } obj || obj.GetComponent<Button>() is not { } button)
        {
            canvas.Device.Log.Warning($"the menu has no {name} for the economy's windows");
            return;
        }
        button.SetListener(onClick);
        obj.SetActive(true);
    }
}
