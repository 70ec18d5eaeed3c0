using System.Buffers;
using System.Numerics;

namespace Dicemarch.Engine;

/// <summary>
/// A named object of a scene with a rectangle on the 1280 x 720 canvas, parents and children, an
/// active flag and components. Children are drawn after (over) their parent and in child order.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    internal SceneObject(Device device, string name)
    {
        Device = device;
        Name = name;
    }

    public Device Device { get; }
    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    // Concrete lists for the per-frame walks, which must not allocate enumerators.
    internal List<SceneObject> ChildList => children;
    internal List<Component> ComponentList => components;
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept alive when another scene is loaded (only for objects at the root).</summary>
    public bool KeepAcrossLoads { get; private set; }

    // Layout: the object's pivot sits at the parent's anchor point plus Position.
    /// <summary>Offset of the pivot from the anchor point, in canvas units.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Point of the parent's rectangle (0..1 each way, 0,0 top left) the object hangs from.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    /// <summary>Point of this object's own rectangle (0..1) that is placed at the anchor.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>When true the object takes its parent's whole rectangle; Position, Size and Anchor are ignored.</summary>
    public bool Stretch { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    /// <summary>Clockwise rotation in degrees about the pivot.</summary>
    public float Rotation { get; set; }
    /// <summary>Opacity multiplied into this object and every descendant.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Extra scale and offset for visual effects (press feedback, shakes); not part of the layout.</summary>
    public float EffectScale { get; set; } = 1f;
    public Vector2 EffectOffset { get; set; }
    /// <summary>Extra opacity for visual effects (a disabled button is drawn half transparent).</summary>
    public float EffectAlpha { get; set; } = 1f;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => activeSelf && (Parent?.ActiveInHierarchy ?? !IsDestroyed);

    /// <summary>Shows or hides the object; components hear of it through OnEnable/OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActive(isActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component; its Awake runs at once (and OnEnable when the object is active).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.Owner = this;
        components.Add(component);
        Device.Objects.Register(component);
        component.awoken = true;
        component.RunAwake();
        if (ActiveInHierarchy && !component.destroyed)
        {
            component.enabledCalled = true;
            component.RunOnEnable();
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Creates a child object.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = Device.Objects.Create(name, this);
        return child;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the scene root), drawn last.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        bool wasActive = ActiveInHierarchy;
        DetachFromParent();
        Parent = parent;
        if (parent is null) Device.Objects.AddRoot(this);
        else parent.children.Add(this);
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActive(isActive);
    }

    /// <summary>Draws this object over its siblings.</summary>
    public void BringToFront()
    {
        var list = Parent?.children ?? Device.Objects.RootList;
        if (list.Remove(this)) list.Add(this);
    }

    /// <summary>Draws this object under its siblings.</summary>
    public void SendToBack()
    {
        var list = Parent?.children ?? Device.Objects.RootList;
        if (list.Remove(this)) list.Insert(0, this);
    }

    public int SiblingIndex => (Parent?.children ?? Device.Objects.RootList).IndexOf(this);

    /// <summary>Keeps this root object alive when another scene is loaded.</summary>
    public void KeepAlive()
    {
        if (Parent is not null) throw new InvalidOperationException("only root objects can be kept across scene loads");
        KeepAcrossLoads = true;
    }

    /// <summary>Destroys this object, its children and their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        foreach (var child in children.ToArray()) child.Destroy();
        foreach (var c in components)
        {
            if (c.destroyed) continue;
            if (wasActive && c.enabledCalled) { c.enabledCalled = false; SafeCall(c, c.RunOnDisable); }
            c.destroyed = true;
            SafeCall(c, c.RunOnDestroy);
            Device.Scheduler.Forget(c);
        }
        IsDestroyed = true;
        DetachFromParent();
        Device.Objects.Forget(this);
    }

    /// <summary>A descendant with that name (depth first), or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            var found = child.FindChild(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The full path of names from the root, for messages.</summary>
    public string PathName => Parent is null ? Name : Parent.PathName + "/" + Name;

    /// <summary>Local transform: from this object's own coordinates (origin at the pivot) to the parent's.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            Vector2 origin = AnchorPointInParent() + (Stretch ? Vector2.Zero : Position) + EffectOffset;
            return Matrix3x2.CreateScale(Scale * EffectScale)
                 * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
                 * Matrix3x2.CreateTranslation(origin);
        }
    }

    /// <summary>Transform from this object's own coordinates to the canvas.</summary>
    public Matrix3x2 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>The rectangle's actual size (the parent's when stretched).</summary>
    public Vector2 RectSize => Stretch ? ParentSize() : Size;

    /// <summary>The object's rectangle in its own coordinates: pivot at the origin.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            Vector2 size = RectSize;
            Vector2 pivot = Stretch ? Vector2.Zero : Pivot;
            Vector2 min = -pivot * size;
            return (min, min + size);
        }
    }

    /// <summary>Centre of the rectangle on the canvas.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var (min, max) = LocalRect;
            return Vector2.Transform((min + max) / 2, WorldMatrix);
        }
    }

    /// <summary>True when the canvas point lies inside the (possibly turned and scaled) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 point)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse)) return false;
        Vector2 local = Vector2.Transform(point, inverse);
        var (min, max) = LocalRect;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>The product of the alphas of this object and its parents.</summary>
    public float WorldAlpha => Alpha * EffectAlpha * (Parent?.WorldAlpha ?? 1f);

    private Vector2 ParentSize() => Parent?.RectSize ?? Device.CanvasSize;

    private Vector2 AnchorPointInParent()
    {
        if (Parent is null)
        {
            Vector2 canvas = Device.CanvasSize;
            return Stretch ? Vector2.Zero : Anchor * canvas;
        }
        var (min, max) = Parent.LocalRect;
        return Stretch ? min : min + Anchor * (max - min);
    }

    private void DetachFromParent()
    {
        if (Parent is not null) Parent.children.Remove(this);
        else Device.Objects.RemoveRoot(this);
        Parent = null;
    }

    // Handlers may add or remove components and children, so both are walked in copies; rented ones,
    // since objects are shown and hidden all through a match.
    private void PropagateActive(bool active)
    {
        int count = components.Count;
        var own = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(own);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = own[i];
                if (c.destroyed) continue;
                if (active && !c.enabledCalled) { c.enabledCalled = true; SafeEnable(c, true); }
                else if (!active && c.enabledCalled)
                {
                    c.enabledCalled = false;
                    Device.Scheduler.StopSequences(c);
                    SafeEnable(c, false);
                }
            }
        }
        finally { ArrayPool<Component>.Shared.Return(own, clearArray: true); }

        count = children.Count;
        var kids = ArrayPool<SceneObject>.Shared.Rent(count);
        children.CopyTo(kids);
        try
        {
            for (int i = 0; i < count; i++)
                if (kids[i].activeSelf) kids[i].PropagateActive(active);
        }
        finally { ArrayPool<SceneObject>.Shared.Return(kids, clearArray: true); }
    }

    // Direct calls: a method-group delegate would allocate on every show and hide.
    private void SafeEnable(Component c, bool enable)
    {
        try
        {
            if (enable) c.RunOnEnable();
            else c.RunOnDisable();
        }
        catch (Exception e) { Device.Log.Error($"{c.GetType().Name} on {PathName}: {e}"); }
    }

    internal void SafeCall(Component c, Action call)
    {
        try { call(); }
        catch (Exception e) { Device.Log.Error($"{c.GetType().Name} on {PathName}: {e}"); }
    }

    internal void AddChildInternal(SceneObject child) => children.Add(child);

    internal void SetParentInternal(SceneObject? parent) => Parent = parent;

    public override string ToString() => PathName;
}
