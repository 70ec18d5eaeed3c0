using Dicemarch.Engine;
using Dicemarch.Game.online;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The interface size setting: every window and dialog of the screen (the panels named "Window")
/// is drawn at 100, 125 or 150 % about its centre, as large as asked but never beyond the canvas.
/// Taps follow, as they go through the same transform.
/// </summary>
public sealed class InterfaceScale : Component
{
    public const string PanelName = "Window";
    // Room left free at the canvas edges, so a grown window never touches them.
    private const float Margin = 10;

    private List<SceneObject> panels = [];
    private int scannedRoots = -1;

    public static InterfaceScale Add(Device device) => device.CreateObject(nameof(InterfaceScale)).AddComponent<InterfaceScale>();

    /// <summary>The scale a panel of <paramref name="size"/> gets at <paramref name="percent"/> on a canvas of <paramref name="canvas"/>.</summary>
    public static float ScaleFor(int percent, System.Numerics.Vector2 size, System.Numerics.Vector2 canvas)
    {
        float wanted = percent / 100f;
        float fit = MathF.Min((canvas.X - 2 * Margin) / size.X, (canvas.Y - 2 * Margin) / size.Y);
        return MathF.Max(1f, MathF.Min(wanted, fit));
    }

    protected override void Update()
    {
        // Screens add their windows after the scene is built (the sign-in screen after the splash):
        // look again whenever the scene's roots change.
        if (Device.Objects.Roots.Count != scannedRoots)
        {
            scannedRoots = Device.Objects.Roots.Count;
            panels = Device.Objects.FindAll(PanelName);
        }
        int percent = GameSettings.InterfaceSize(Device.Settings);
        var canvas = Device.CanvasSize;
        foreach (var panel in panels)
            if (!panel.IsDestroyed && panel.ActiveInHierarchy) panel.EffectScale = ScaleFor(percent, panel.RectSize, canvas);
    }
}
