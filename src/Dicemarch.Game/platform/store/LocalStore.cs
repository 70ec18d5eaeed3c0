using System.Globalization;
using Dicemarch.Engine;

namespace Dicemarch.Game.platform.store;

/// <summary>
/// The store of the desktop game: the coin packs at fixed prices, each payment confirmed or cancelled
/// by the player in a dialog. Answers come a frame later, as a real store's would. Each transaction
/// is delivered to the game once; one the game keeps pending is delivered again when the store is started again.
/// With <see cref="Tokens"/>, a confirmed payment carries the game server's signed token for it.
/// </summary>
public sealed class LocalStore(Device device, IPurchaseDialog dialog) : IStorePurchaseService, IStoreController
{
    /// <summary>Issues each confirmed purchase's token; without one, purchases carry none.</summary>
    public IPurchaseTokens? Tokens { get; set; }

    /// <summary>Prices in US dollars of the products this store sells.</summary>
    public static readonly IReadOnlyDictionary<string, decimal> PriceList = new Dictionary<string, decimal>
    {
        ["ludo_coins_1000"] = 0.99m,
        ["ludo_coins_5000"] = 1.99m,
        ["ludo_coins_10000"] = 3.99m,
        ["ludo_coins_25000"] = 9.99m,
    };

    private readonly List<StoreProduct> products = [];
    private readonly List<PurchaseEventArgs> pending = [];
    private IStoreListener? listener;
    private bool asking;

    public IReadOnlyList<StoreProduct> Products => products;

    /// <summary>The culture prices are written in; the player's own unless a test sets one.</summary>
    public CultureInfo Culture { get; set; } = CultureInfo.CurrentCulture;

    public void Initialize(IStoreListener storeListener, IReadOnlyList<ProductDefinition> definitions)
    {
        listener = storeListener;
        device.Post(() =>
        {
            products.Clear();
            foreach (var definition in definitions)
            {
                if (WithId(definition.Id) is not null) continue;
                if (!PriceList.TryGetValue(definition.Id, out decimal price))
                {
                    device.Log.Warning($"the store does not sell \"{definition.Id}\"");
                    continue;
                }
                products.Add(new StoreProduct(definition.Id, definition.Type, price, "USD", PriceString(price)));
            }
            if (products.Count == 0)
            {
                storeListener.OnInitializeFailed("NoProductsAvailable");
                return;
            }
            storeListener.OnInitialized(this);
            foreach (var purchase in pending.ToArray()) Deliver(purchase);
        });
    }

    public StoreProduct? WithId(string productId) => products.Find(p => p.Id == productId);

    public void InitiatePurchase(string productId)
    {
        var product = WithId(productId);
        if (listener is not { } target) return;
        if (product is null) { device.Post(() => target.OnPurchaseFailed(null, PurchaseFailureReason.ProductUnavailable)); return; }
        if (asking || pending.Exists(p => p.PurchasedProduct.Id == productId))
        {
            device.Post(() => target.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        asking = true;
        bool answered = false;
        dialog.Show(product,
            confirmed: () =>
            {
                if (answered) return;
                answered = true;
                string transaction = "local-" + Guid.NewGuid().ToString("N");
                if (Tokens is not { } tokens)
                {
                    asking = false;
                    Complete(new PurchaseEventArgs(product, transaction));
                    return;
                }
                tokens.Issue(product.Id, token =>
                {
                    asking = false;
                    Complete(new PurchaseEventArgs(product, transaction, token));
                }, reason =>
                {
                    asking = false;
                    device.Log.Warning($"the purchase of {product.Id} was not confirmed: {reason}");
                    target.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable);
                });
            },
            cancelled: () =>
            {
                if (answered) return;
                answered = true;
                asking = false;
                device.Post(() => target.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled));
            });
    }

    private void Complete(PurchaseEventArgs purchase)
    {
        pending.Add(purchase);
        device.Post(() => Deliver(purchase));
    }

    public void ConfirmPendingPurchase(StoreProduct product) => pending.RemoveAll(p => p.PurchasedProduct.Id == product.Id);

    /// <summary>The price as the player's culture writes an amount of money, with the dollar sign.</summary>
    public string PriceString(decimal price)
    {
        var format = (NumberFormatInfo)Culture.NumberFormat.Clone();
        format.CurrencySymbol = "$";
        return price.ToString("C", format);
    }

    private void Deliver(PurchaseEventArgs purchase)
    {
        if (listener is null || !pending.Contains(purchase)) return;
        PurchaseProcessingResult result;
        try { result = listener.ProcessPurchase(purchase); }
        catch (Exception e)
        {
            device.Log.Error($"processing purchase {purchase.TransactionId} failed: {e}");
            return;
        }
        if (result == PurchaseProcessingResult.Complete) pending.Remove(purchase);
    }
}
