/*
 * Routes one frame of input to scene components. Dispatch drops a dead focus, finds the hovered
 * object, then handles press, release, wheel and keyboard in that order. The target found at the
 * press is remembered across frames until the release, which decides whether it was a tap. Hit
 * tests walk lists from the end and children before their parent, so the later object wins.
 */
using System.Numerics;

namespace Dicemarch.Engine;

/// <summary>
/// Turns pointer input into taps on the top-most widget under the pointer that catches taps, and
/// keyboard input into the focused input field.
/// </summary>
public sealed class PointerDispatcher
{
    private readonly Device device;
    private SceneObject? pressed;
    private IPointerTarget? pressedTarget;

    internal PointerDispatcher(Device device) => this.device = device;

    /// <summary>The component that has the keyboard, if any.</summary>
    public IKeyboardTarget? Focus { get; private set; }

    /// <summary>The object under the pointer that catches it (null over empty canvas).</summary>
    public SceneObject? Hovered { get; private set; }

    public void SetFocus(IKeyboardTarget? target)
    {
        if (Focus == target) return;
        // Focus changes before the callbacks run, so OnBlur and OnFocus already see the new
        // holder.
        var old = Focus;
        Focus = target;
        old?.OnBlur();
        target?.OnFocus();
    }

    /// <summary>The top-most active object at a canvas point that catches the pointer.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        var roots = device.Objects.RootList;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(roots[i], point);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal void Dispatch()
    {
        var input = device.Input;
        // A destroyed or inactive holder loses the focus directly, without an OnBlur call.
        if (Focus is Component { IsDestroyed: true } or Component { Owner.ActiveInHierarchy: false }) Focus = null;

        Hovered = HitTest(input.PointerPosition);
        if (input.PointerPressedThisFrame)
        {
            pressed = Hovered;
            pressedTarget = FindTarget(pressed);
            // A disabled target still ends the search, so no parent gets the tap, but it is
            // forgotten here and the release does nothing.
            if (pressedTarget is { Interactable: true }) pressedTarget.OnPointerDown();
            else pressedTarget = null;
            // A press on anything but an interactable keyboard target takes the focus away.
            if (pressedTarget is not IKeyboardTarget) SetFocus(null);
        }
        if (input.PointerReleasedThisFrame && pressedTarget is not null)
        {
            var target = pressedTarget;
            // Targets are compared, not hovered objects, so pressing one child of a button and
            // releasing over another still counts as inside.
            bool inside = FindTarget(Hovered) == target;
            pressedTarget = null;
            pressed = null;
            target.OnPointerUp(inside);
            // OnPointerUp may disable or destroy the target, so both are checked after it.
            if (inside && target.Interactable && target is Component { IsDestroyed: false }) target.OnTap();
        }
        if (input.WheelDelta != 0)
        {
            // The wheel goes to the nearest scroll target at or above the hovered object, and no
            // further.
            for (var o = Hovered; o is not null; o = o.Parent)
            {
                var scroll = o.GetComponent<IScrollTarget>();
                if (scroll is not null) { scroll.OnScroll(input.WheelDelta); break; }
            }
        }
        // Runs last, so keys reach the holder chosen by this frame's press or tap.
        Focus?.OnKeyboard(input);
    }

    private static IPointerTarget? FindTarget(SceneObject? obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var target = o.GetComponent<IPointerTarget>();
            if (target is not null) return target;
        }
        return null;
    }

    private static SceneObject? HitTest(SceneObject obj, Vector2 point)
    {
        // An inactive or nearly transparent object hides its whole subtree from the pointer.
        if (!obj.ActiveSelf || obj.WorldAlpha <= 0.001f) return null;
        var clip = obj.GetComponent<ScrollList>();
        // Outside a scroll list's own area its children cannot be hit, even where they extend past
        // it.
        if (clip is not null && !obj.ContainsCanvasPoint(point)) return null;
        var children = obj.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(children[i], point);
            if (hit is not null) return hit;
        }
        // Reached only when no child caught the point.
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Widget { CatchesPointer: true } && obj.ContainsCanvasPoint(point)) return obj;
        return null;
    }
}
