using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Marks a window that the back key closes in its own way (or, with no action, keeps open).</summary>
public sealed class ClosesOnBack : Component
{
    /// <summary>What the back key does to this window; null keeps it open (an advert before its close button shows).</summary>
    public Action? Close { get; set; }
}
