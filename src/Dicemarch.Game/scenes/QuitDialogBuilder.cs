/*
 * Asks whether to quit, through one dialog per device that is built on first use and reused
 * afterwards. Open finds or builds it, raises it and starts its opening transition; Cancel plays
 * the closing one, and Quit ends the game through the device.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;
using static Dicemarch.Game.scenes.WindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>The "Quit Dicemarch?" question of the back key, made the first time it is asked on a screen.</summary>
public static class QuitDialogBuilder
{
    public const string DialogName = "QuitDialog";
    public const string TitleText = "Quit Dicemarch?";

    public static SceneObject Open(Device device)
    {
        // The search includes inactive objects, so a dialog that was closed earlier is found and
        // not built twice.
        var dialog = device.Objects.FindIncludingInactive(DialogName) ?? Build(device);
        // A reused dialog may lie below windows made since, so it is raised before it opens.
        dialog.BringToFront();
        WindowTransitionController.Open(dialog);
        return dialog;
    }

    private static SceneObject Build(Device device)
    {
        using var _ = device.Enter();
        var size = new Vector2(480, 250);
        var (dialog, panel) = Dialog(null, DialogName, TitleText, size, null);
        var body = Label(panel, "Text", "Your coins and wins are kept.", new Vector2(size.X / 2, 104), new Vector2(420, 30), 20, Muted);
        body.ShrinkToFit = true;
        PillButton(panel, "QuitCancelButton", "Cancel", new Vector2(130, 186), new Vector2(180, 58), ButtonStyle.Indigo, () => WindowTransitionController.Close(dialog));
        PillButton(panel, "QuitConfirmButton", "Quit", new Vector2(size.X - 130, 186), new Vector2(180, 58), ButtonStyle.Red, device.Quit);
        return dialog;
    }
}
