namespace Dicemarch.Engine;

/// <summary>
/// Scenes by name. A load is recorded and carried out at the start of the next frame: the old
/// scene's objects are destroyed except the kept ones, the new scene is built, then
/// <see cref="SceneLoaded"/> is raised.
/// </summary>
public sealed class SceneManager
{
    private readonly Device device;
    private readonly Dictionary<string, Action<Device>> builders = [];
    private string? pending;

    internal SceneManager(Device device) => this.device = device;

    /// <summary>The name of the scene now shown, or null before the first load.</summary>
    public string? ActiveScene { get; private set; }

    /// <summary>Raised with the scene's name after a scene was built.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised with the scene's name just before the old scene is torn down and the new one built.</summary>
    public event Action<string>? SceneLoading;

    /// <summary>Registers the code that builds a scene's objects.</summary>
    public void Register(string name, Action<Device> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the next frame boundary.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            device.Log.Error($"no scene named \"{name}\"");
            return;
        }
        pending = name;
    }

    /// <summary>True while a load is waiting for the next frame.</summary>
    public bool LoadPending => pending is not null;

    internal void ApplyPendingLoad()
    {
        if (pending is null) return;
        string name = pending;
        pending = null;
        try { SceneLoading?.Invoke(name); }
        catch (Exception e) { device.Log.Error($"scene-loading handler failed: {e}"); }
        device.Objects.DestroySceneObjects();
        ActiveScene = name;
        try { builders[name](device); }
        catch (Exception e) { device.Log.Error($"building scene {name} failed: {e}"); }
        try { SceneLoaded?.Invoke(name); }
        catch (Exception e) { device.Log.Error($"scene-loaded handler failed: {e}"); }
    }
}
