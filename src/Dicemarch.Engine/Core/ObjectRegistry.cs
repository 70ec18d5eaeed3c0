namespace Dicemarch.Engine;

/// <summary>The scene objects and components of one device.</summary>
public sealed class ObjectRegistry
{
    private readonly Device device;
    private readonly List<SceneObject> roots = [];
    private readonly List<Component> components = [];
    private readonly List<Component> updateSnapshot = [];
    private bool componentsChanged;

    internal ObjectRegistry(Device device) => this.device = device;

    /// <summary>Root objects in draw order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    internal List<SceneObject> RootList => roots;

    public int ComponentCount => components.Count;

    /// <summary>Creates an object at the root, or under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(device, name);
        if (parent is null) roots.Add(obj);
        else
        {
            obj.SetParentInternal(parent);
            parent.AddChildInternal(obj);
        }
        return obj;
    }

    /// <summary>The first active object with that name, searching every root depth first.</summary>
    public SceneObject? Find(string name) => Find(name, includeInactive: false);

    /// <summary>The first object with that name, active or not.</summary>
    public SceneObject? FindIncludingInactive(string name) => Find(name, includeInactive: true);

    /// <summary>Every object with that name, active or not.</summary>
    public List<SceneObject> FindAll(string name)
    {
        var found = new List<SceneObject>();
        foreach (var root in roots) Collect(root, name, found);
        return found;
    }

    /// <summary>Every live component of type <typeparamref name="T"/>; a foreach over it allocates nothing.</summary>
    public ComponentSet<T> ComponentsOf<T>() where T : class => new(components);

    private SceneObject? Find(string name, bool includeInactive)
    {
        // Indexed loops: lookups run during frames, and enumerators through interfaces allocate.
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveSelf) return null;
        if (obj.Name == name) return obj;
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i], name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static void Collect(SceneObject obj, string name, List<SceneObject> found)
    {
        if (obj.Name == name) found.Add(obj);
        foreach (var child in obj.Children) Collect(child, name, found);
    }

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void Register(Component component)
    {
        components.Add(component);
        componentsChanged = true;
    }

    internal void Forget(SceneObject obj)
    {
        componentsChanged = true;
        components.RemoveAll(c => c.Owner == obj);
    }

    /// <summary>Runs Start for components that have not started and Update for active ones, in creation order.</summary>
    internal void UpdateComponents()
    {
        if (componentsChanged)
        {
            updateSnapshot.Clear();
            updateSnapshot.AddRange(components);
            componentsChanged = false;
        }
        // Components created during this pass start next frame; destroyed ones are skipped.
        int count = updateSnapshot.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updateSnapshot[i];
            if (c.destroyed || !c.Owner.ActiveInHierarchy) continue;
            // Direct calls: a method-group delegate here would allocate twice per component per frame.
            try
            {
                if (!c.started)
                {
                    c.started = true;
                    c.RunStart();
                    if (c.destroyed || !c.Owner.ActiveInHierarchy) continue;
                }
                c.RunUpdate();
            }
            catch (Exception e) { device.Log.Error($"{c.GetType().Name} on {c.Owner.PathName}: {e}"); }
        }
    }

    /// <summary>Destroys every root object that is not kept across loads.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var root in roots.ToArray())
            if (!root.KeepAcrossLoads) root.Destroy();
    }
}
