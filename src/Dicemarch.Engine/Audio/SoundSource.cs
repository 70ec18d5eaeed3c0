namespace Dicemarch.Engine;

/// <summary>A sound attached to an object: play, stop, volume.</summary>
public sealed class SoundSource : Component
{
    private int voice;

    public Sound? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }

    public bool IsPlaying => Device.Audio.IsPlaying(voice);

    /// <summary>Plays the clip from its start (stopping this source's previous play).</summary>
    public void Play()
    {
        if (Clip is null) return;
        Stop();
        voice = Device.Audio.Play(Clip, Volume, Loop);
    }

    /// <summary>Plays another sound once without changing the clip.</summary>
    public void PlayOneShot(Sound sound) => Device.Audio.Play(sound, Volume, false);

    public void Stop()
    {
        Device.Audio.Stop(voice);
        voice = 0;
    }

    protected override void OnDestroy() => Stop();
}
