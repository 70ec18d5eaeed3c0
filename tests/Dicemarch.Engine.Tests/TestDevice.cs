using Dicemarch.Engine;

namespace Dicemarch.Engine.Tests;

/// <summary>A headless device in a fresh temporary data folder.</summary>
public sealed class TestDevice : IDisposable
{
    public TestDevice(string name = "test", int seed = 1, string? dataDirectory = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "dicemarch-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new DeviceOptions(name, DataDirectory, seed, LogToConsole: false));
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public Device Device => Host.Device;

    /// <summary>A component on a new root object, created inside the device.</summary>
    public T Add<T>(string objectName = "probe") where T : Component, new()
    {
        using var _ = Device.Enter();
        return Device.CreateObject(objectName).AddComponent<T>();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>An empty component to own timers and sequences.</summary>
public sealed class Probe : Component;
