using Dicemarch.Engine;

namespace Dicemarch.Game.Tests.Match;

/// <summary>
/// A headless device in a fresh temporary data folder, removed again when the device is disposed;
/// a folder the test hands in is the test's to keep or remove.
/// </summary>
public sealed class TestDevice : IDisposable
{
    private readonly bool ownsFolder;

    public TestDevice(string name = "test", int seed = 1, string? dataDirectory = null)
    {
        ownsFolder = dataDirectory is null;
        DataDirectory = dataDirectory ?? FreshFolder();
        Host = new HeadlessHost(new DeviceOptions(name, DataDirectory, seed, LogToConsole: false));
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public Device Device => Host.Device;

    /// <summary>A new, unused folder path under the temporary folder.</summary>
    public static string FreshFolder() => Path.Combine(Path.GetTempPath(), "dicemarch-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Removes a test's folder; one still held open elsewhere is left to the system.</summary>
    public static void RemoveFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsFolder) RemoveFolder(DataDirectory);
    }
}
