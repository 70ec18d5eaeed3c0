/*
 * Shows the payment dialog for one store product and reports the player's choice through the
 * confirmed or cancelled action. The buttons go through a PurchaseDialogAnswer on the window,
 * which lets the first answer through, closes the window and later destroys it, so Show builds a
 * new window for each call.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.platform.store;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.EconomyWindowKit;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>The local store's payment dialog: the pack, its coins and price, and Buy or Cancel.</summary>
public sealed class PurchaseDialogPresenter(Device device, Func<string, int?> coinsOf) : IPurchaseDialog
{
    public const string DialogName = "PurchaseDialog";

    public void Show(StoreProduct product, Action confirmed, Action cancelled)
    {
        // Held until Show returns, because widgets without a parent are created on Device.Current.
        using var _ = device.Enter();
        var size = new Vector2(520, 400);
        var (window, panel) = Window(null, DialogName, "Confirm purchase", size);
        var answer = window.AddComponent<PurchaseDialogAnswer>();
        // Covers a window destroyed before any button was pressed.
        answer.Cancelled = cancelled;
        int? coins = coinsOf(product.Id);
        // 30000 coins give pile 3 and 9999 give pile 1. An unknown product has null coins, which
        // matches no comparison and also falls to 1.
        int pile = coins switch { >= 75000 => 4, >= 25000 => 3, >= 10000 => 2, _ => 1 };
        Picture(panel, "Pile", ArtLibrary.Current.Picture(ArtNames.CoinPile(pile)), new Vector2(size.X / 2, 150), new Vector2(ShopArt.PileWidth, ShopArt.PileHeight) * 0.8f);
        // Without a known coin count the product id is shown instead.
        Label(panel, "Coins", coins is { } c ? CoinText.Price(c) + " coins" : product.Id, new Vector2(size.X / 2, 240),
            new Vector2(size.X - 60, 44), 34, ArtPalette.Gold, bold: true).Shadow = true;
        Label(panel, "Note", "for " + product.LocalizedPriceString + ", paid to the Dicemarch store", new Vector2(size.X / 2, 282),
            new Vector2(size.X - 60, 26), 18, Muted);
        PillButton(panel, "PurchaseCancel", "Cancel", new Vector2(140, 346), new Vector2(200, 60), ButtonStyle.Indigo, () => answer.Answer(cancelled));
        PillButton(panel, "PurchaseConfirm", "Buy " + product.LocalizedPriceString, new Vector2(size.X - 140, 346), new Vector2(200, 60),
            ButtonStyle.Green, () => answer.Answer(confirmed));
        // The close button of the frame is a cancel too.
        panel.FindChild(DialogName + "Close")!.GetComponent<Button>()!.SetListener(() => answer.Answer(cancelled));
        OpenWindow(window);
    }
}
