namespace Dicemarch.Game.platform.store;

/// <summary>The store purchase service: started once with the products the game sells.</summary>
public interface IStorePurchaseService
{
    /// <summary>Starts the store; the listener hears <see cref="IStoreListener.OnInitialized"/> or the failure later.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products);
}
