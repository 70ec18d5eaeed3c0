/*
 * Assembles a fortune wheel with the objects its manager needs and returns the parts a test
 * touches. Build fills the manager's fields but does not step the world, so the caller can still
 * adjust them and must step before the wheel does anything. Coins and Weights belong together by
 * index, and each slice gets its own reward callback.
 */
using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.menu;

namespace Dicemarch.Game.Tests.Economy;

/// <summary>A bare wheel window: eight slices, a four-hour free spin, the buttons and labels the manager drives.</summary>
public sealed record WheelWindow(FortuneWheelManager Manager, SceneObject Circle, Button Free, Button Paid, Text Countdown, Text Delta)
{
    public static readonly int[] Coins = [100, 2500, 150, 500, 200, 1000, 250, 5000];
    /// <summary>
    /// Must have an entry for each one in Coins, or Build fails with an index error. The weights
    /// add up to 200; the 100-coin slice has 64 of them and the 5000-coin slice has 1.
    /// </summary>
    public static readonly int[] Weights = [64, 3, 50, 16, 36, 8, 22, 1];

    public static WheelWindow Build(EconomyWorld world, bool free)
    {
        var root = world.Device.CreateObject("Wheel");
        var circle = root.CreateChild("Circle");
        var manager = root.AddComponent<FortuneWheelManager>();
        manager.Circle = circle;
        manager.TimerMaxHours = 4;
        manager.TimerMaxSeconds = 0;
        manager.IsFreeTurnEnabled = free;
        manager.Sectors = Coins.Select((coins, i) =>
        {
            var sector = new FortuneWheelSector
            {
                Probability = Weights[i],
                RewardValue = coins.ToString(CultureInfo.InvariantCulture),
                ValueTextObject = circle.CreateChild("Slice" + i).AddComponent<Text>(),
            };
            // The lambda captures this slice's own coins value, so the amount paid matches the
            // RewardValue text of the same slice.
            sector.RewardCallback.Add(() => manager.RewardCoins(coins));
            return sector;
        }).ToArray();
        manager.FreeTurnButton = root.CreateChild("Free").AddComponent<Button>();
        manager.PaidTurnButton = root.CreateChild("Paid").AddComponent<Button>();
        manager.FreeTurnIndicator = root.CreateChild("FreeReady");
        manager.TimeToFreeTurnIndicator = root.CreateChild("TimeToFree");
        // The text sits on the indicator object itself, so switching the indicator off hides the
        // text with it. The countdown below is built the same way on its wrapper.
        manager.timeToFreeText = manager.TimeToFreeTurnIndicator.AddComponent<Text>();
        manager.NextTurnTimerWrapper = root.CreateChild("Timer");
        manager.NextFreeTurnTimerText = manager.NextTurnTimerWrapper.AddComponent<Text>();
        manager.DeltaCoinsText = root.CreateChild("Delta").AddComponent<Text>();
        return new WheelWindow(manager, circle, manager.FreeTurnButton, manager.PaidTurnButton, manager.NextFreeTurnTimerText, manager.DeltaCoinsText);
    }
}
