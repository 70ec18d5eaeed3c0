namespace Dicemarch.Engine;

/// <summary>
/// Calls its click handlers when tapped while interactable. It grows a little under the pointer,
/// shrinks while pressed and is drawn half transparent while not interactable.
/// </summary>
public sealed class Button : Component, IPointerTarget
{
    private readonly List<Action> handlers = [];
    private bool held;

    public bool Interactable { get; set; } = true;

    /// <summary>Colour multiplied into the images of the button's object while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f);

    /// <summary>False for buttons that Tab skips because other keys drive them (the board's pawns and die).</summary>
    public bool TabStop { get; set; } = true;

    /// <summary>Set false for buttons that should not grow or shrink (for example the board's pawns).</summary>
    public bool Animated { get; set; } = true;

    /// <summary>The tint the renderer applies now.</summary>
    public Color CurrentTint => held ? PressedTint : Color.White;

    public void AddListener(Action handler) => handlers.Add(handler);

    public void RemoveListener(Action handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Replaces every click handler by <paramref name="handler"/>.</summary>
    public void SetListener(Action handler)
    {
        handlers.Clear();
        handlers.Add(handler);
    }

    /// <summary>Calls the click handlers as a tap would.</summary>
    public void Click()
    {
        if (!Interactable) return;
        foreach (var handler in handlers.ToArray())
        {
            try { handler(); }
            catch (Exception e) { Device.Log.Error($"click on {Owner.PathName} failed: {e}"); }
        }
    }

    public void OnPointerDown() => held = true;

    public void OnPointerUp(bool inside) => held = false;

    public void OnTap()
    {
        Device.Audio.PlayClick();
        Click();
    }

    protected override void Update()
    {
        Owner.EffectAlpha = Interactable ? 1f : 0.5f;
        if (!Animated) return;
        bool hovered = Interactable && IsUnderPointer();
        float target = held ? 0.95f : hovered ? 1.04f : 1f;
        float k = Math.Min(1f, DeltaTime * 18f);
        Owner.EffectScale += (target - Owner.EffectScale) * k;
    }

    protected override void OnDisable()
    {
        held = false;
        Owner.EffectScale = 1f;
    }

    private bool IsUnderPointer()
    {
        for (var o = Device.Pointer.Hovered; o is not null; o = o.Parent)
            if (o == Owner) return true;
        return false;
    }
}
