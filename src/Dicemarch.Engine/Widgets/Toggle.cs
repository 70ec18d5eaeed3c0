namespace Dicemarch.Engine;

/// <summary>An on/off switch. Toggles in the same <see cref="Group"/> are exclusive: tapping one turns it on and the others off.</summary>
public sealed class Toggle : Component, IPointerTarget
{
    private bool isOn;

    public bool Interactable { get; set; } = true;

    /// <summary>Object shown while on (a check mark, a lit card); optional.</summary>
    public SceneObject? Graphic { get; set; }

    /// <summary>Toggles with the same group name on one device form a group of which one is on.</summary>
    public string? Group { get; set; }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            Graphic?.SetActive(value);
            if (value && Group is not null)
                foreach (var other in Device.Objects.ComponentsOf<Toggle>())
                    if (other != this && other.Group == Group) other.IsOn = false;
            try { ValueChanged?.Invoke(value); }
            catch (Exception e) { Device.Log.Error($"toggle {Owner.PathName} handler failed: {e}"); }
        }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetWithoutNotify(bool value)
    {
        isOn = value;
        Graphic?.SetActive(value);
    }

    public void OnPointerDown() { }

    public void OnPointerUp(bool inside) { }

    public void OnTap()
    {
        Device.Audio.PlayClick();
        IsOn = Group is not null || !IsOn;
    }

    protected override void Start() => Graphic?.SetActive(isOn);

    protected override void Update() => Owner.EffectAlpha = Interactable ? 1f : 0.5f;
}
