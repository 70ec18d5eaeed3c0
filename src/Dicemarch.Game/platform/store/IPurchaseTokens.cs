namespace Dicemarch.Game.platform.store;

/// <summary>Where the store's confirmed purchases get the signed token the game server credits.</summary>
public interface IPurchaseTokens
{
    /// <summary>A token for one confirmed purchase of <paramref name="productId"/>, or a reason it could not be had.</summary>
    void Issue(string productId, Action<string> token, Action<string> failed);
}
