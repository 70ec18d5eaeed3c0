using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.menu;

/// <summary>Shows a not-enough-coins dialog: the given one, else the shared one the menu keeps in the match state.</summary>
public static class NotEnoughCoins
{
    public static void Show(SceneObject? preferred = null)
    {
        if ((preferred is { IsDestroyed: false } ? preferred : GameManager.Instance.dialog) is SceneObject { IsDestroyed: false } dialog)
        {
            dialog.SetActive(true);
            dialog.BringToFront();
        }
        else Device.Current.Log.Warning("too few coins, and no dialog to say so");
    }
}
