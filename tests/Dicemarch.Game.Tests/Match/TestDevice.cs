/*
 * Owns a HeadlessHost for a test, which must dispose it.
 */
using Dicemarch.Engine;

namespace Dicemarch.Game.Tests.Match;

/// <summary>A headless device in a fresh temporary data folder.</summary>
public sealed class TestDevice : IDisposable
{
    public TestDevice(string name = "test", int seed = 1, string? dataDirectory = null)
    {
        // A new Guid names the folder when none is given, so devices share no data by accident;
        // pass dataDirectory to point two devices at the same one.
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "dicemarch-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new DeviceOptions(name, DataDirectory, seed, LogToConsole: false));
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public Device Device => Host.Device;

    public void Dispose() => Host.Dispose();
}
