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
        var account = Dicemarch.Game.online.CoinAccount.Instance;
        bool due = account.Known && (account.NextFreeSpin is not { } next || next <= LocalClock.Instance.Provider.GetUtcNow());
        Dot.SetActive(due);
    }
}
