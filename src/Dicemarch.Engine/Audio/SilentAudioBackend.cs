namespace Dicemarch.Engine;

/// <summary>No sound device: plays nothing, but remembers what was last asked (for tests).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many of the latest names are kept.</summary>
    public const int Kept = 256;

    private int nextVoice = 1;

    /// <summary>Names of the latest sounds started, oldest first.</summary>
    public List<string> Played { get; } = new(Kept);

    public int Play(Sound sound, float volume, bool loop)
    {
        // Bounded: a long session without a sound device grew this list, copying it during frames.
        if (Played.Count == Kept) Played.RemoveAt(0);
        Played.Add(sound.Name);
        return nextVoice++;
    }

    public void Stop(int voice) { }

    public bool IsPlaying(int voice) => false;

    public void SetVolume(int voice, float volume) { }
}
