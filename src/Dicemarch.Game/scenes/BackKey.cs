using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The back key (Escape) of a screen: it closes the topmost window; with none open it does the
/// screen's own back step, which asks whether to quit unless the screen says otherwise.
/// </summary>
public sealed class BackKey : Component
{
    /// <summary>What Escape does with no window open; null asks "Quit Dicemarch?".</summary>
    public Action? WithNoWindow { get; set; }

    protected override void Update()
    {
        if (!Device.Input.BackPressed) return;
        if (OpenWindows.Topmost(Device) is { } window) OpenWindows.Close(window);
        else if (WithNoWindow is { } back) back();
        else QuitDialogBuilder.Open(Device);
    }
}
