using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.scenes;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.online;

/// <summary>
/// The small pill at the top of the match while the device reconnects: it tells the player the game
/// is not frozen, without covering the board or catching a tap.
/// </summary>
public sealed class ReconnectingNotice : Component
{
    public const string ObjectName = "ReconnectingNotice";
    public const string Message = "Reconnecting…";

    /// <summary>Puts the notice over the current scene; the next scene load removes it.</summary>
    public static ReconnectingNotice Show()
    {
        // Above the board's top edge, clear of the seats in the corners.
        var pill = SceneKit.Node(null, ObjectName, new Vector2(640, 23), new Vector2(240, 38));
        var back = pill.AddComponent<Image>();
        back.Color = ArtPalette.Ink.WithAlpha(0.85f);
        back.CornerRadius = 19;
        back.CatchesPointer = false;
        var label = SceneKit.Label(pill, "Text", Message, new Vector2(120, 19), new Vector2(210, 28), 19, ArtPalette.Gold, bold: true);
        label.CatchesPointer = false;
        pill.BringToFront();
        return pill.AddComponent<ReconnectingNotice>();
    }

    public void Hide() => Owner.Destroy();
}
