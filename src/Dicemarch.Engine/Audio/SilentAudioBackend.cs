namespace Dicemarch.Engine;

/// <summary>No sound device: plays nothing, but remembers what was asked (tests read it).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int nextVoice = 1;

    /// <summary>Names of the sounds started, in order.</summary>
    public List<string> Played { get; } = [];

    public int Play(Sound sound, float volume, bool loop)
    {
        Played.Add(sound.Name);
        return nextVoice++;
    }

    public void Stop(int voice) { }

    public bool IsPlaying(int voice) => false;

    public void SetVolume(int voice, float volume) { }
}
