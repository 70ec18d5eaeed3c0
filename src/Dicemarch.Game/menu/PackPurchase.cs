using Dicemarch.Engine;
using Dicemarch.Game.online;

namespace Dicemarch.Game.menu;

/// <summary>
/// One shop item's purchase through the server: one request at a time, the not-enough-coins dialog
/// when the balance (the device's copy or the server's) is short, and the pack owned once the server says so.
/// </summary>
public sealed class PackPurchase
{
    public bool IsBuying { get; private set; }

    public void Buy(string item, int index, int price, SceneObject? notEnoughCoinsDialog, Action owned)
    {
        if (IsBuying) return;
        if (ProfileEconomy.GetCoins() < price)
        {
            NotEnoughCoins.Show(notEnoughCoinsDialog);
            return;
        }
        IsBuying = true;
        ProfileEconomy.BuyPack(item, index, result =>
        {
            IsBuying = false;
            owned();
        }, error =>
        {
            IsBuying = false;
            if (CoinAccount.IsNotEnoughCoins(error)) NotEnoughCoins.Show(notEnoughCoinsDialog);
            else if (CoinAccount.IsAlreadyOwned(error)) owned();
            else CoinErrors.Show(error);
        });
    }
}
