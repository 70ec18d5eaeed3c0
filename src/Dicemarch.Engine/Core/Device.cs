using System.Collections.Concurrent;
using System.Numerics;

namespace Dicemarch.Engine;

/// <summary>
/// One running copy of the game: its objects, clock, scheduler, input, settings, sound, random
/// numbers and log. Everything of a device runs on its main thread; other threads only
/// <see cref="Post"/> work to it.
/// </summary>
public sealed class Device : IMainThreadQueue
{
    /// <summary>The logical canvas every layout is written for.</summary>
    public static readonly Vector2 DefaultCanvasSize = new(1280, 720);

    [ThreadStatic] private static Device? current;

    private readonly ConcurrentQueue<Action> posted = new();
    private int mainThreadId;

    public Device(DeviceOptions options)
    {
        Options = options;
        Name = options.Name;
        Directory.CreateDirectory(options.DataDirectory);
        Log = new Logger(options.Name, options.DataDirectory, options.LogToConsole);
        Clock = new Clock();
        Scheduler = new Scheduler(Clock, Log);
        Objects = new ObjectRegistry(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Pointer = new PointerDispatcher(this);
        Settings = new SettingsStore(Path.Combine(options.DataDirectory, "settings.json"), Log);
        Credentials = new CredentialStore(options.DataDirectory, Log);
        Random = new DeviceRandom(options.Seed);
        Audio = new AudioSystem(Log);
        Platform = new PlatformServices(this);
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The device whose frame is running on this thread.</summary>
    public static Device Current => current ?? throw new InvalidOperationException("no device is running on this thread");

    /// <summary>The running device, or null outside any device's frame.</summary>
    public static Device? CurrentOrNull => current;

    public DeviceOptions Options { get; }
    public string Name { get; }
    public DeviceContext Context { get; } = new();
    public Logger Log { get; }
    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public ObjectRegistry Objects { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PointerDispatcher Pointer { get; }
    public SettingsStore Settings { get; }
    public CredentialStore Credentials { get; }
    public DeviceRandom Random { get; }
    public AudioSystem Audio { get; }
    public PlatformServices Platform { get; }
    public Vector2 CanvasSize { get; set; } = DefaultCanvasSize;

    /// <summary>Measures text for layout; the windowed host sets its font's measurer.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Set when the game asked to quit; hosts stop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Posted work run so far: what other threads and the rooms handed to the main thread.</summary>
    public long PostedRun { get; private set; }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <inheritdoc />
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Makes this device current (and its per-device objects) until disposed.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        mainThreadId = Environment.CurrentManagedThreadId;
        var context = Context.MakeCurrent();
        return new Scope(previous, context);
    }

    /// <summary>True on the thread that runs this device's frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId && current == this;

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/>: posted work, a pending scene load, input,
    /// component updates, timed calls and sequences, tweens and animations, then saves changed settings.
    /// </summary>
    public void RunFrame(float deltaSeconds)
    {
        using var _ = Enter();
        Clock.Advance(deltaSeconds);
        FrameCount++;
        while (posted.TryDequeue(out var action))
        {
            PostedRun++;
            try { action(); }
            catch (Exception e) { Log.Error($"posted work failed: {e}"); }
        }
        Scenes.ApplyPendingLoad();
        Pointer.Dispatch();
        Objects.UpdateComponents();
        Scheduler.RunDue();
        Scheduler.RunSequences();
        Scheduler.RunTweens(Clock.DeltaTime);
        Input.EndFrame();
        Settings.SaveIfChanged();
    }

    /// <summary>Creates an object at the root of the current scene.</summary>
    public SceneObject CreateObject(string name) => Objects.Create(name);

    /// <summary>A struct, so entering a device every frame allocates nothing.</summary>
    public readonly struct Scope(Device? previous, DeviceContext.Scope context) : IDisposable
    {
        public void Dispose()
        {
            context.Dispose();
            current = previous;
        }
    }
}
