/*
 * Keeps the product and the two callbacks of the latest Show, so that the test decides when and
 * how the purchase is answered.
 */
using Dicemarch.Game.platform.store;

namespace Dicemarch.Game.Tests.Economy;

/// <summary>A purchase dialog the test answers.</summary>
public sealed class ScriptedPurchaseDialog : IPurchaseDialog
{
    private Action? confirmed;
    private Action? cancelled;

    public StoreProduct? Product { get; private set; }
    public int Shown { get; private set; }

    public void Show(StoreProduct product, Action onConfirmed, Action onCancelled)
    {
        Product = product;
        Shown++;
        confirmed = onConfirmed;
        cancelled = onCancelled;
    }

    /// <summary>
    /// Does nothing before the first Show. The callbacks are kept after an answer, so a second call
    /// invokes the same one again.
    /// </summary>
    public void Confirm() => confirmed?.Invoke();

    public void Cancel() => cancelled?.Invoke();
}
