using System.Collections;

namespace Dicemarch.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls <see cref="Awake"/> when the
/// component is added, <see cref="Start"/> before its first frame, <see cref="Update"/> every frame
/// while its object is active, <see cref="OnEnable"/>/<see cref="OnDisable"/> when it is shown and
/// hidden, and <see cref="OnDestroy"/> when it is destroyed.
/// </summary>
public abstract class Component
{
    internal bool started;
    internal bool awoken;
    internal bool destroyed;
    internal bool enabledCalled;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The device that runs this component.</summary>
    public Device Device => Owner.Device;

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed => destroyed;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void RunAwake() => Awake();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunOnEnable() => OnEnable();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();

    /// <summary>Seconds since the last frame.</summary>
    protected float DeltaTime => Device.Clock.DeltaTime;

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds; named for cancelling.</summary>
    public void Invoke(string name, float delay, Action action) => Device.Scheduler.Invoke(this, name, delay, action);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string name, float delay, float rate, Action action) =>
        Device.Scheduler.InvokeRepeating(this, name, delay, rate, action);

    /// <summary>Cancels this component's pending calls of that name.</summary>
    public void CancelInvoke(string name) => Device.Scheduler.Cancel(this, name);

    /// <summary>Cancels all of this component's pending calls.</summary>
    public void CancelInvoke() => Device.Scheduler.CancelAll(this);

    /// <summary>True while a call of that name is pending for this component.</summary>
    public bool IsInvoking(string name) => Device.Scheduler.IsPending(this, name);

    /// <summary>
    /// Runs a frame-driven sequence: it resumes every frame, or after the wait it yields
    /// (<see cref="WaitSeconds"/>). It stops when the object is hidden or destroyed.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator sequence) => Device.Scheduler.StartSequence(this, sequence);

    /// <summary>Stops a running sequence of this component.</summary>
    public void StopSequence(SequenceHandle handle) => Device.Scheduler.StopSequence(handle);

    /// <summary>Stops every running sequence of this component.</summary>
    public void StopAllSequences() => Device.Scheduler.StopSequences(this);

    /// <summary>Another component of the same object.</summary>
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
}
