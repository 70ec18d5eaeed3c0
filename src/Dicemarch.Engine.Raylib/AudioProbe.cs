namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Whether a sound device can be there at all. Without one, opening the audio device still works but
/// floods the console with the sound library's errors, so the host does not try.
/// </summary>
public static class AudioProbe
{
    public static bool MayHaveSound(Func<string, string?>? environment = null, Func<string, bool>? exists = null)
    {
        if (!OperatingSystem.IsLinux()) return true;
        environment ??= Environment.GetEnvironmentVariable;
        exists ??= path => File.Exists(path) || Directory.Exists(path);
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        string? runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return exists("/dev/snd/controlC0");
    }
}
