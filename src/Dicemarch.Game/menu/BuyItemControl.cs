using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.menu;

/// <summary>A coin-pack button: shows the store's price of its pack and buys it.</summary>
public sealed class BuyItemControl : Component
{
    public int index = 1;
    public Text? priceText;

    private IAPController? subscribed;

    protected override void Start()
    {
        if (GameManager.Instance.IAPControl is not IAPController iap) return;
        if (iap.IsInitialized) ShowPrice(iap);
        else
        {
            // The store answers after the shop was built; show the price as soon as it is known.
            subscribed = iap;
            iap.Initialized += OnStoreReady;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.Initialized -= OnStoreReady;
    }

    public void buyItem() => (GameManager.Instance.IAPControl as IAPController)?.OnPurchaseClicked(index);

    private void OnStoreReady()
    {
        if (subscribed is not null) ShowPrice(subscribed);
    }

    private void ShowPrice(IAPController iap)
    {
        if (priceText is not null && iap.ProductFor(index) is { } product) priceText.Content = product.LocalizedPriceString;
    }
}
