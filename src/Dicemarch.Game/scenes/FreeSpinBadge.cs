/*
 * Once a second, works out from the stored time of the last free spin whether the next is due, and
 * shows or hides the dot.
 */
using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.scenes;

/// <summary>A dot on the menu's wheel button while a free spin is waiting, checked once a second.</summary>
public sealed class FreeSpinBadge : Component
{
    public SceneObject? Dot { get; set; }

    protected override void Start() => InvokeRepeating(nameof(Check), 0f, 1f, Check);

    private void Check()
    {
        if (Dot is null) return;
        string? stored = GameManager.Instance.myPlayerData.GetValue(Dicemarch.Game.online.MyPlayerData.FortuneWheelLastFreeKey);
        // Ticks must be plain digits within DateTime's range, since its constructor throws outside
        // it; a missing value hides the dot. The exact due moment counts as due.
        bool due = long.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            && new DateTime(ticks).AddHours(FortuneWheelPrizes.IntervalHours) <= LocalClock.Instance.Now;
        Dot.SetActive(due);
    }
}
