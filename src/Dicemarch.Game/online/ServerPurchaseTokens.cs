using Dicemarch.Game.platform.store;

namespace Dicemarch.Game.online;

/// <summary>The store's purchase tokens, issued and signed by the game server of the signed-in player.</summary>
public sealed class ServerPurchaseTokens : IPurchaseTokens
{
    public void Issue(string productId, Action<string> token, Action<string> failed)
    {
        if (CoinAccount.Instance.Backend is not { } backend)
        {
            failed("coin packs need the game server; sign in first");
            return;
        }
        backend.CompleteStorePurchase(productId, result => token(result.Token), error => failed(error.Message));
    }
}
