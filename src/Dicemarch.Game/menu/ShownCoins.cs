using Dicemarch.Engine;

namespace Dicemarch.Game.menu;

/// <summary>The balance a coins counter of this device showed last, so the next one counts on from it.</summary>
public sealed class ShownCoins
{
    public static ShownCoins Instance => DeviceLocal<ShownCoins>.Get(() => new ShownCoins());

    public int? Last { get; set; }
}
