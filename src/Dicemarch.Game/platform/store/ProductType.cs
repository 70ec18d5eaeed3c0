namespace Dicemarch.Game.platform.store;

/// <summary>How a store product is sold; the game only sells consumables (coin packs).</summary>
public enum ProductType
{
    Consumable,
}
