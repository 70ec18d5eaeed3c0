namespace Dicemarch.Engine;

/// <summary>A sound made in code or loaded from a file: mono 16-bit PCM samples.</summary>
public sealed class Sound
{
    public Sound(short[] samples, int sampleRate = 44100, string name = "")
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Samples = samples;
        SampleRate = sampleRate;
        Name = name;
    }

    public short[] Samples { get; }
    public int SampleRate { get; }
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration => Samples.Length / (float)SampleRate;
}
