using Dicemarch.Engine;

namespace Dicemarch.Game.menu;

/// <summary>
/// Keeps one dialog object alive across scene loads: the first one becomes <see cref="instance"/>,
/// and any later one destroys its own object, so every menu load finds the same dialog.
/// </summary>
public sealed class DialogGUIController : Component
{
    private sealed class Holder
    {
        public DialogGUIController? Instance;
    }

    /// <summary>The kept dialog of this device, or null before the first one.</summary>
    public static DialogGUIController? instance
    {
        get => DeviceLocal<Holder>.Get(() => new Holder()).Instance is { IsDestroyed: false } kept ? kept : null;
        private set => DeviceLocal<Holder>.Get(() => new Holder()).Instance = value;
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            Owner.Destroy();
            return;
        }
        instance = this;
        if (Owner.Parent is null) Owner.KeepAlive();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
