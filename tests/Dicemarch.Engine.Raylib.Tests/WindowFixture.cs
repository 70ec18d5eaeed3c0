using System.Globalization;
using Dicemarch.Game.scenes;

namespace Dicemarch.Engine.Raylib.Tests;

/// <summary>
/// One real window for all drawing tests (Raylib has one window per process). Frames advance by a
/// fixed 1/60 s, so what is drawn after a wait does not depend on the machine's speed.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly RaylibHost? host;

    public WindowFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "dicemarch-window-tests", Guid.NewGuid().ToString("N"));
        if (!DisplayCheck.HasDisplay()) return;
        Device = new Device(new DeviceOptions("window-test", Folder, Seed: 7, LogToConsole: false));
        host = new RaylibHost(Device, new RaylibHostOptions { Width = 1280, Height = 720, FixedStep = true, Audio = false });
        using var _ = Device.Enter();
        GameScenes.Register(Device);
        Device.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
    }

    public string Folder { get; }
    public Device? Device { get; }
    public RaylibHost Host => host ?? throw new InvalidOperationException("no display");

    /// <summary>Loads a scene, lets it run for <paramref name="seconds"/> and reads back a screenshot.</summary>
    public Screenshot Show(string scene, double seconds)
    {
        var device = Device!;
        using (device.Enter()) device.Scenes.LoadScene(scene);
        string path = Path.Combine(Folder, scene + ".png");
        var (steps, error) = ScriptParser.Parse($"wait {seconds.ToString(CultureInfo.InvariantCulture)}\nscreenshot {path}");
        Assert.Null(error);
        var script = new ScriptRunner(steps!);
        Assert.Equal(0, Host.Run(script));
        Assert.Empty(device.Log.Problems);
        return Screenshot.Load(path);
    }

    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
