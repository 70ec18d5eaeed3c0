using Dicemarch.Engine;
using Dicemarch.Game.menu;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The windows open over a screen, as the back key sees them: every shown object that dims what is
/// behind it (a "Dim" layer of its own) or that says how it closes (<see cref="ClosesOnBack"/>).
/// </summary>
public static class OpenWindows
{
    /// <summary>The window drawn over all others, or null when none is open.</summary>
    public static SceneObject? Topmost(Device device)
    {
        SceneObject? top = null;
        foreach (var root in device.Objects.Roots) Visit(root, ref top);
        return top;
    }

    /// <summary>
    /// Closes a window the way the player would: its own back action, else tapping the dim around it,
    /// else its close button, else its closing animation.
    /// </summary>
    public static void Close(SceneObject window)
    {
        if (window.GetComponent<ClosesOnBack>() is { } own)
        {
            own.Close?.Invoke();
            return;
        }
        if (window.FindChild("Dim")?.GetComponent<Button>() is { Interactable: true } outside)
        {
            outside.Click();
            return;
        }
        if (CloseButton(window) is { } close)
        {
            close.Click();
            return;
        }
        WindowTransitionController.Close(window);
    }

    private static void Visit(SceneObject obj, ref SceneObject? top)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.Alpha <= 0.01f) return;
        if (IsWindow(obj)) top = obj;
        foreach (var child in obj.Children) Visit(child, ref top);
    }

    private static bool IsWindow(SceneObject obj)
    {
        if (obj.GetComponent<WindowTransitionController>() is { IsHiding: true }) return false;
        if (obj.GetComponent<ClosesOnBack>() is not null) return true;
        foreach (var child in obj.Children)
            if (child.Name == "Dim" && child.ActiveSelf) return true;
        return false;
    }

    // The round close button of a dialog is named after it, "…Close".
    private static Button? CloseButton(SceneObject obj)
    {
        foreach (var child in obj.Children)
        {
            if (!child.ActiveSelf) continue;
            if (child.Name.EndsWith("Close", StringComparison.Ordinal) && child.GetComponent<Button>() is { Interactable: true } button) return button;
            if (CloseButton(child) is { } inner) return inner;
        }
        return null;
    }
}
