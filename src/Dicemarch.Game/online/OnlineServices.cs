using Dicemarch.Engine;

namespace Dicemarch.Game.online;

/// <summary>
/// Where this device's game server is: the embedded one, or the one named with --server. Set by the
/// executable (or a test) before the sign-in scene loads; one per device.
/// </summary>
public sealed class OnlineServices
{
    public static OnlineServices Instance => DeviceLocal<OnlineServices>.Get(() => new OnlineServices());

    /// <summary>The server's base address, for example http://127.0.0.1:5080; null when there is none.</summary>
    public string? ServerUrl { get; set; }

    /// <summary>
    /// True while the embedded server is still starting (beside the window, so the splash shows at
    /// once); sign-in waits for it, then <see cref="ServerUrl"/> or <see cref="Unavailable"/> is set.
    /// </summary>
    public bool ServerStarting { get; set; }

    /// <summary>Why no server is available (a failed start of the embedded one, say); shown in the log.</summary>
    public string? Unavailable { get; set; }

    /// <summary>
    /// The shortest keep-alive in background, in seconds. Tests that step several devices on one
    /// thread raise it: there each device waits for the others' frames, which a real one never does.
    /// </summary>
    public float KeepAliveFloorSeconds { get; set; } = DesktopStallSeconds;

    /// <summary>
    /// A desktop game is never sent to the background; its main loop only stalls, for example while a
    /// scene loads. Stalls shorter than this never cost the room connection.
    /// </summary>
    public const float DesktopStallSeconds = 5f;
}
