using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Game.Tests.Match;

namespace Dicemarch.Game.Tests.Menu;

/// <summary>A headless device with the game's scenes registered, on the menu or the sign-in scene.</summary>
public sealed class MenuFixture : IDisposable
{
    private readonly TestDevice device;

    public MenuFixture(int coins = 5000, int seed = 1, Action<SettingsStore>? settings = null)
    {
        device = new TestDevice(seed: seed);
        using var _ = Device.Enter();
        GameScenes.Register(Device);
        settings?.Invoke(Device.Settings);
        var gm = GameManager.Instance;
        var profile = SettingsProfileStore.InitialValues();
        profile[MyPlayerData.CoinsKey] = MyPlayerData.Invariant(coins);
        gm.myPlayerData = SettingsProfileStore.ToPlayerData(profile);
        // Offline matches spend the device's own balance: the same figure here.
        var offline = new SettingsProfileStore(Device.Settings, Device.Log);
        offline.Write(offline.Load() is null ? profile : new Dictionary<string, string> { [MyPlayerData.CoinsKey] = profile[MyPlayerData.CoinsKey] });
        gm.nameMy = "Tester";
    }

    public Device Device => device.Device;
    public HeadlessHost Host => device.Host;

    /// <summary>Loads a scene and runs the frame that builds it.</summary>
    public void Load(string scene)
    {
        using (Device.Enter()) Device.Scenes.LoadScene(scene);
        Host.Step();
    }

    public void Run(double seconds) => Host.Run(seconds);

    /// <summary>
    /// Returns hidden objects too and throws only for a missing name, which is what lets Shown
    /// answer false for a hidden object.
    /// </summary>
    public SceneObject Find(string name)
    {
        using var _ = Device.Enter();
        return Device.Objects.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");
    }

    /// <summary>
    /// Single throws unless exactly one such component exists, so the call is a check in itself.
    /// </summary>
    public T Component<T>() where T : class
    {
        using var _ = Device.Enter();
        return Device.Objects.ComponentsOf<T>().Single();
    }

    public bool Shown(string name) => Find(name).ActiveInHierarchy;

    /// <summary>
    /// A Text below the object wins over an InputField; the field's own text is read only when no
    /// Text content is found.
    /// </summary>
    public string TextOf(string name)
    {
        var obj = Find(name);
        return obj.GetComponentInChildren<Text>()?.Content ?? obj.GetComponentInChildren<InputField>()?.Text
            ?? throw new InvalidOperationException($"{name} has no text");
    }

    /// <summary>Presses a button as a tap would, then lets the frame run.</summary>
    public void Tap(string name)
    {
        using (Device.Enter())
        {
            var obj = Find(name);
            // OnTap is called directly, with no pointer position, so a window lying over the
            // button does not matter. A Toggle is tried before a Button.
            if (obj.GetComponent<Toggle>() is { } toggle) toggle.OnTap();
            else (obj.GetComponent<Button>() ?? throw new InvalidOperationException($"{name} is not a button")).OnTap();
        }
        Host.Step();
    }

    public bool Interactable(string name) => Find(name).GetComponent<Button>()!.Interactable;

    public void Type(string name, string text)
    {
        using (Device.Enter())
        {
            var field = Find(name).GetComponentInChildren<InputField>()!;
            Device.Pointer.SetFocus(field);
            field.Insert(text);
        }
        Host.Step();
    }

    public void Do(Action action)
    {
        using (Device.Enter()) action();
        Host.Step();
    }

    public T Read<T>(Func<T> read)
    {
        using var _ = Device.Enter();
        return read();
    }

    public void Dispose() => device.Dispose();
}
