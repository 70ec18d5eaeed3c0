/*
 * Finds or builds the single connection-lost dialog and connects its buttons to the controller on
 * its root object. Ensure can be called repeatedly: it looks for a living controller on a root
 * with the expected name and builds only when there is none, so the holder must stay a root and
 * keep its name.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;
using static Dicemarch.Game.scenes.WindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>The connection-lost dialog: made once with the first sign-in scene and kept across scene loads.</summary>
public static class ConnectionLostBuilder
{
    public const string TitleText = "No connection";
    public const string BodyText = "Dicemarch cannot reach its game server. Check your connection, then try again.";

    public static ConnectionLostController Ensure(Device device)
    {
        foreach (var root in device.Objects.Roots)
            if (root.Name == ConnectionLostController.ObjectName && root.GetComponent<ConnectionLostController>() is { IsDestroyed: false } kept)
                return kept;
        var holder = Layer(null, ConnectionLostController.ObjectName);
        // The controller is added before the dialog because the Quit and Try again buttons bind to
        // its methods; its canvas can be set only once the dialog exists.
        var controller = holder.AddComponent<ConnectionLostController>();
        var (canvas, panel) = Dialog(holder, "ConnectionLostCanvas", TitleText, new Vector2(560, 400), null);
        // The network sign on red: a close cross here would read as a button.
        Picture(panel, "Icon", IconArt.RoundButton(Icon.Social, ButtonStyle.Red), new Vector2(280, 118), new Vector2(80, 80));
        var body = Label(panel, "Body", BodyText, new Vector2(280, 192), new Vector2(470, 60), 19, Muted);
        body.Wrap = true;
        // The text keeps its size of 19 and wraps within the 470 by 60 box instead of shrinking
        // onto one line.
        body.ShrinkToFit = false;
        PillButton(panel, "QuitButton", "Quit", new Vector2(150, 278), new Vector2(220, 60), ButtonStyle.Red, controller.closeApp);
        PillButton(panel, "TryAgainButton", "Try again", new Vector2(410, 278), new Vector2(220, 60), ButtonStyle.Green, controller.TryAgain);
        PillButton(panel, "ConnectionLostOfflineButton", OfflinePlay.ButtonText, new Vector2(280, 350), new Vector2(300, 52), ButtonStyle.Indigo,
            () => OfflinePlay.Start(device), 22);
        controller.canvas = canvas;
        return controller;
    }
}
