namespace Dicemarch.Game.scenes.art;

/// <summary>
/// A small additive synthesiser writing into a float buffer: tones with partials and envelopes,
/// filtered noise bursts and sweeps. <see cref="ToPcm"/> scales the mix to a gentle peak.
/// </summary>
public sealed class Synth(float seconds, int sampleRate = Synth.SampleRate)
{
    public const int SampleRate = 44100;

    private readonly float[] mix = new float[Math.Max(1, (int)(seconds * sampleRate))];

    public int Rate => sampleRate;

    /// <summary>
    /// A tone at <paramref name="frequency"/> Hz starting at <paramref name="start"/> s: a quick attack,
    /// then an exponential decay with time constant <paramref name="decay"/> s, cut at <paramref name="length"/> s.
    /// Each partial k (k = 1, 2, ...) is a harmonic with amplitude partials[k − 1].
    /// </summary>
    public Synth Tone(float start, float length, float frequency, float amplitude, float decay, float attack = 0.005f, params float[] partials)
    {
        if (partials.Length == 0) partials = [1f];
        int s0 = (int)(start * sampleRate), n = (int)(length * sampleRate);
        for (int i = 0; i < n && s0 + i < mix.Length; i++)
        {
            float t = i / (float)sampleRate;
            float env = Envelope(t, length, attack, decay);
            float v = 0;
            for (int k = 0; k < partials.Length; k++) v += partials[k] * MathF.Sin(MathF.Tau * frequency * (k + 1) * t);
            mix[s0 + i] += amplitude * env * v;
        }
        return this;
    }

    /// <summary>A sine sliding from <paramref name="from"/> to <paramref name="to"/> Hz (exponentially) over its length.</summary>
    public Synth Sweep(float start, float length, float from, float to, float amplitude, float decay, float attack = 0.005f)
    {
        int s0 = (int)(start * sampleRate), n = (int)(length * sampleRate);
        float phase = 0;
        for (int i = 0; i < n && s0 + i < mix.Length; i++)
        {
            float t = i / (float)sampleRate;
            float f = from * MathF.Pow(to / from, t / length);
            phase += MathF.Tau * f / sampleRate;
            mix[s0 + i] += amplitude * Envelope(t, length, attack, decay) * MathF.Sin(phase);
        }
        return this;
    }

    /// <summary>
    /// A burst of noise through a resonant band-pass at <paramref name="centre"/> Hz: the click of a
    /// die on a table or a wooden tick. The same seed gives the same burst.
    /// </summary>
    public Synth Knock(float start, float length, float centre, float amplitude, float decay, int seed, float resonance = 6f)
    {
        var random = new Random(seed);
        int s0 = (int)(start * sampleRate), n = (int)(length * sampleRate);
        // A two-pole resonator (state-variable filter) shapes white noise into a pitched knock.
        float f = 2 * MathF.Sin(MathF.PI * MathF.Min(centre, sampleRate / 6f) / sampleRate);
        float q = 1f / resonance, low = 0, band = 0;
        for (int i = 0; i < n && s0 + i < mix.Length; i++)
        {
            float t = i / (float)sampleRate;
            float noise = (float)(random.NextDouble() * 2 - 1);
            low += f * band;
            float high = noise - low - q * band;
            band += f * high;
            mix[s0 + i] += amplitude * Envelope(t, length, 0.0008f, decay) * band;
        }
        return this;
    }

    private static float Envelope(float t, float length, float attack, float decay)
    {
        float rise = attack > 0 ? MathF.Min(1, t / attack) : 1;
        float fall = MathF.Exp(-t / MathF.Max(decay, 1e-4f));
        // A short fade at the cut so no tone ends in a click.
        float tail = MathF.Min(1, (length - t) / 0.01f);
        return rise * fall * MathF.Max(tail, 0);
    }

    /// <summary>The mix as 16-bit samples, scaled so its loudest sample is <paramref name="peak"/> of full scale.</summary>
    public short[] ToPcm(float peak = 0.6f)
    {
        float max = 0;
        foreach (float v in mix) max = MathF.Max(max, MathF.Abs(v));
        float scale = max > 0 ? peak / max : 0;
        var pcm = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) pcm[i] = (short)Math.Clamp(mix[i] * scale * short.MaxValue, short.MinValue, short.MaxValue);
        return pcm;
    }
}
