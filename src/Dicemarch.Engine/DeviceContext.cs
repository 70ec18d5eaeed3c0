namespace Dicemarch.Engine;

/// <summary>
/// The per-device bag of process-wide objects (the match state, kept controllers). Two devices can
/// live in one process: the host makes a device's context current while it runs that device.
/// </summary>
public sealed class DeviceContext
{
    [ThreadStatic] private static DeviceContext? current;
    private static readonly DeviceContext Fallback = new();

    private readonly Dictionary<Type, object> values = [];

    /// <summary>The context of the device being run; a shared fallback when no device is current.</summary>
    public static DeviceContext Current => current ?? Fallback;

    /// <summary>The value of type <typeparamref name="T"/> of this device, created on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (values.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var value = create();
        values[typeof(T)] = value;
        return value;
    }

    /// <summary>Removes the value of type <typeparamref name="T"/>, if any.</summary>
    public void Remove<T>() => values.Remove(typeof(T));

    /// <summary>Makes this context current until the returned scope is disposed (scopes nest).</summary>
    public Scope MakeCurrent()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    /// <summary>Makes a fresh context current until disposed; for tests of code that uses per-device objects.</summary>
    public static IDisposable Enter() => new DeviceContext().MakeCurrent();

    /// <summary>A struct, so entering a device every frame allocates nothing.</summary>
    public readonly struct Scope(DeviceContext? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }
}
