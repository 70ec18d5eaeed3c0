namespace Dicemarch.Engine;

/// <summary>Plays sounds on a host's audio device.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a sound; returns a voice id for stopping it.</summary>
    int Play(Sound sound, float volume, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);
}
