namespace Dicemarch.Game.platform.store;

/// <summary>The game's answer to a completed payment: consumed now, or kept until confirmed.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}
