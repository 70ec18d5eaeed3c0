using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.scenes;

/// <summary>
/// Keyboard use of every screen: Tab (Shift+Tab back) goes through the buttons, switches and text
/// fields a tap could reach now, in reading order, so the ones behind an open dialog are skipped;
/// Enter or Space presses the button under the gold focus ring. The ring shows only after Tab, and
/// a tap hides it again.
/// </summary>
public sealed class ButtonFocus : Component
{
    public const string ObjectName = "KeyboardFocus";
    private const float RowTolerance = 24;

    private Component? focused;
    private Image? ring;

    /// <summary>The button, switch or field the keyboard is on, or null.</summary>
    public Component? Focused => focused;

    /// <summary>True when Tab has put the keyboard on a button of this device's screen.</summary>
    public static bool HasFocusOn(Device device)
    {
        foreach (var focus in device.Objects.ComponentsOf<ButtonFocus>())
            if (focus.focused is not null && focus.Owner.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>Adds the focus ring to the scene being built; it must come after the scene's own objects.</summary>
    public static ButtonFocus Add(Device device)
    {
        var obj = SceneKit.Node(null, ObjectName, Vector2.Zero, Vector2.Zero);
        var focus = obj.AddComponent<ButtonFocus>();
        focus.ring = obj.AddComponent<Image>();
        focus.ring.CatchesPointer = false;
        focus.ring.Color = Color.Clear;
        return focus;
    }

    protected override void Update()
    {
        var input = Device.Input;
        if (input.PointerPressedThisFrame) focused = null;
        if (focused is not null && !IsStop(focused)) focused = null;
        if (focused is null && Device.Pointer.Focus is InputField field && IsStop(field)) focused = field;

        bool forward = input.TakeKeyDown(Key.Tab);
        bool back = input.TakeKeyDown(Key.BackTab);
        if (forward || back) Move(forward ? 1 : -1);
        if (focused is Button or Toggle && Device.Pointer.Focus is null && (input.TakeKeyDown(Key.Enter) | input.TakeKeyDown(Key.Space)))
            ((IPointerTarget)focused).OnTap();
        ShowRing();
    }

    private void Move(int by)
    {
        var stops = Stops();
        if (stops.Count == 0)
        {
            focused = null;
            return;
        }
        int at = focused is null ? -1 : stops.IndexOf(focused);
        int next = at < 0 ? (by > 0 ? 0 : stops.Count - 1) : (at + by + stops.Count) % stops.Count;
        focused = stops[next];
        // A text field takes the keyboard itself and shows its own ring.
        Device.Pointer.SetFocus(focused as InputField);
    }

    private List<Component> Stops()
    {
        var stops = new List<Component>();
        foreach (var button in Device.Objects.ComponentsOf<Button>())
            if (button.TabStop && IsStop(button)) stops.Add(button);
        foreach (var toggle in Device.Objects.ComponentsOf<Toggle>())
            if (IsStop(toggle)) stops.Add(toggle);
        foreach (var field in Device.Objects.ComponentsOf<InputField>())
            if (IsStop(field)) stops.Add(field);
        stops.Sort((a, b) =>
        {
            Vector2 p = a.Owner.WorldCenter, q = b.Owner.WorldCenter;
            if (MathF.Abs(p.Y - q.Y) > RowTolerance) return p.Y.CompareTo(q.Y);
            return p.X.CompareTo(q.X);
        });
        return stops;
    }

    private bool IsStop(Component target)
    {
        if (target.IsDestroyed || !target.Owner.ActiveInHierarchy || target.Owner.WorldAlpha < 0.05f) return false;
        if (target is IPointerTarget { Interactable: false }) return false;
        for (var o = Device.Pointer.HitTest(target.Owner.WorldCenter); o is not null; o = o.Parent)
            if (o == target.Owner) return true;
        return false;
    }

    private void ShowRing()
    {
        if (ring is null) return;
        if (focused is not (Button or Toggle))
        {
            ring.Color = Color.Clear;
            return;
        }
        var target = focused.Owner;
        Vector2 size = target.RectSize;
        for (var o = target; o is not null; o = o.Parent) size *= o.Scale * (o == target ? 1 : o.EffectScale);
        // Sizes in steps of 8 keep the few ring pictures that are made few.
        int w = (int)(MathF.Round(size.X / 8) * 8), h = (int)(MathF.Round(size.Y / 8) * 8);
        if (w <= 0 || h <= 0) return;
        float radius = Math.Max(w, h) <= 110 || w >= 2.2f * h ? Math.Min(w, h) / 2f : 22;
        ring.Picture = UiArt.FocusRing(w, h, radius);
        ring.Color = Color.White;
        Owner.Position = target.WorldCenter;
        Owner.Size = new Vector2(w, h) + new Vector2(2 * UiArt.FocusRingPad);
        if (Owner.SiblingIndex != Device.Objects.Roots.Count - 1) Owner.BringToFront();
    }
}
