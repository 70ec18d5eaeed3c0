using Dicemarch.Engine;
using Dicemarch.Game.menu;

namespace Dicemarch.Game.scenes;

/// <summary>The shop's window as built: its pages, tabs, coin label and not-enough-coins dialog.</summary>
public sealed record ShopWindow(SceneObject Window, SceneObject[] Pages, ChangeStoreTabsColor Tabs, SceneObject CoinsTab, Text Coins, SceneObject NotEnoughCoins)
{
    public void ShowTab(int tab)
    {
        if (tab < 0 || tab >= Pages.Length) return;
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == tab);
        Tabs.SetSelectectedTab(tab);
    }
}
