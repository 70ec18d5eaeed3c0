using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;
using static Dicemarch.Game.scenes.WindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>The coin history window, opened from the profile editor: the server's latest entries in two columns.</summary>
public static class CoinHistoryBuilder
{
    public const string DialogName = "CoinHistoryDialog";
    private static readonly Vector2 WindowSize = new(900, 640);
    private static readonly Vector2 RowSize = new(410, 40);
    private static readonly Color RowColour = Color.FromHex("#2B3070");
    private const int RowsPerColumn = CoinAccount.BackendHistoryLength / 2;

    public static CoinHistoryController Build(SceneObject root)
    {
        var (dialog, panel) = Dialog(root, DialogName, "Coin history", WindowSize, () => WindowTransitionController.Close(root.Device.Objects.FindIncludingInactive(DialogName)));
        dialog.SetActive(true);
        var history = dialog.AddComponent<CoinHistoryController>();
        Label(panel, "Subtitle", "Your latest coin changes, newest first", new Vector2(WindowSize.X / 2, 88), new Vector2(500, 24), 17, Muted);
        for (int i = 0; i < CoinAccount.BackendHistoryLength; i++)
        {
            int column = i / RowsPerColumn, row = i % RowsPerColumn;
            var at = new Vector2(WindowSize.X / 2 + (column == 0 ? -1 : 1) * (RowSize.X / 2 + 8), 128 + row * (RowSize.Y + 4));
            var cell = Node(panel, $"Entry{i}", at, RowSize);
            var back = Node(cell, "Back", RowSize / 2, RowSize).AddComponent<Image>();
            back.Color = RowColour;
            back.CornerRadius = 14;
            back.CatchesPointer = false;
            var reason = Label(cell, "Reason", "", new Vector2(112, RowSize.Y / 2), new Vector2(196, 26), 18, align: TextAlign.Left);
            var when = Label(cell, "When", "", new Vector2(258, RowSize.Y / 2), new Vector2(96, 22), 14, Muted, align: TextAlign.Right);
            var amount = Label(cell, "Amount", "", new Vector2(350, RowSize.Y / 2), new Vector2(100, 28), 20, ArtPalette.Gold, bold: true, align: TextAlign.Right);
            history.Rows.Add((cell, reason, amount, when));
            cell.SetActive(false);
        }
        history.Status = Label(panel, "HistoryStatus", CoinHistoryController.EmptyText, new Vector2(WindowSize.X / 2, 300), new Vector2(640, 30), 20, Muted);
        PillButton(panel, "CoinHistoryOk", "OK", new Vector2(WindowSize.X / 2, WindowSize.Y - 48), new Vector2(240, 58), ButtonStyle.Indigo,
            () => WindowTransitionController.Close(root.Device.Objects.FindIncludingInactive(DialogName)));
        dialog.SetActive(false);
        return history;
    }

    public static void Open(Device device) => WindowTransitionController.Open(device.Objects.FindIncludingInactive(DialogName));
}
