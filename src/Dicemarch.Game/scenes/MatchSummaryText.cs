using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;

namespace Dicemarch.Game.scenes;

/// <summary>Writes the chosen mode and stake on the matchmaking screen each time it opens.</summary>
public sealed class MatchSummaryText : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<Text>() is not { } text) return;
        var gm = GameManager.Instance;
        string stake = gm.payoutCoins is > 0 and < int.MaxValue ? CoinsCounter.Format(gm.payoutCoins) + " coins" : "the room's stake";
        text.Content = string.Create(CultureInfo.InvariantCulture, $"{gm.mode} · stake {stake}");
    }
}
