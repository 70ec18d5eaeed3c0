namespace Dicemarch.Engine;

/// <summary>The device's sound: a global volume over a host's backend (silent without a sound device).</summary>
public sealed class AudioSystem
{
    private readonly Logger log;
    private float masterVolume = 1f;

    internal AudioSystem(Logger log) => this.log = log;

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Global volume, 0 (muted) to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>The sound of a tap on a button, when the game set one.</summary>
    public Sound? ClickSound { get; set; }

    internal int Play(Sound sound, float volume, bool loop)
    {
        try { return Backend.Play(sound, volume * masterVolume, loop); }
        catch (Exception e)
        {
            log.Warning($"could not play {sound.Name}: {e.Message}");
            return 0;
        }
    }

    internal void Stop(int voice)
    {
        if (voice == 0) return;
        try { Backend.Stop(voice); } catch (Exception e) { log.Warning($"could not stop a sound: {e.Message}"); }
    }

    internal bool IsPlaying(int voice) => voice != 0 && Backend.IsPlaying(voice);

    internal void PlayClick()
    {
        if (ClickSound is not null) Play(ClickSound, 0.6f, false);
    }
}
