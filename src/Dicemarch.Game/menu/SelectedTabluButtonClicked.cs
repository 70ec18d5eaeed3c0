using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.menu;

/// <summary>
/// A table of the table choice: its number of seats and its fee. Offline it starts a match against
/// bots on this device; online it starts a random search for that table.
/// </summary>
public sealed class SelectedTabluButtonClicked : Component
{
    public int tableNumber = 2;
    public int fee = 500;

    public void OnClick()
    {
        var gm = GameManager.Instance;
        gm.GameScene = OfflineMatch.GameSceneName;
        gm.requiredPlayers = tableNumber;
        if (OfflineCoins.Spendable(Device) < fee)
        {
            GameConfigrationController.ShowNotEnoughCoins();
            return;
        }
        if (gm.offlineMode)
        {
            // The match needs its empty seats filled and a room to play in, which a bare scene load lacks.
            if (!gm.gameSceneStarted && tableNumber is 2 or 4)
                OfflineMatch.Start(Device, tableNumber, gm.mode, fee, ArtLibrary.Current.Avatars);
            return;
        }
        if (gm.initMenuScript is InitMenuScript menu) menu.startQuickGameTableNumer(tableNumber, fee);
    }
}
