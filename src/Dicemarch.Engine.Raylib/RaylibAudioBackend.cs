/*
 * Turns each play request into a numbered voice over a small pool of raylib sounds, one pool per
 * Sound instance. Play picks or steals a pool entry and records the voice; Stop, SetVolume and
 * IsPlaying look that number up and do nothing, or answer false, once it is forgotten. Update has
 * to run every frame, because looping is done by starting an ended sound again. The host disposes
 * this object before it closes the audio device.
 */
using RaySound = Raylib_cs.Sound;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Plays the engine's PCM sounds on the audio device. Each sound is loaded once; overlapping plays of
/// it use aliases that share its samples, a few at most.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int VoicesPerSound = 6;

    private readonly Dictionary<Sound, Loaded> loaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    /// <summary>
    /// Numbers start at 1, so the 0 that Play returns for an empty sound matches no voice.
    /// </summary>
    private int nextVoice = 1;

    public int Play(Sound sound, float volume, bool loop)
    {
        if (sound.Samples.Length == 0) return 0;
        if (!loaded.TryGetValue(sound, out var entry)) loaded[sound] = entry = Load(sound);
        RaySound? free = null;
        foreach (var alias in entry.Aliases)
            if (!Raylib_cs.Raylib.IsSoundPlaying(alias)) { free = alias; break; }
        if (free is null && entry.Aliases.Count < VoicesPerSound)
        {
            // The first entry is the loaded sound itself and the next five are aliases of it, so
            // Aliases[0] is not an alias to unload.
            free = entry.Aliases.Count == 0 ? entry.Base : Raylib_cs.Raylib.LoadSoundAlias(entry.Base);
            entry.Aliases.Add(free.Value);
        }
        // All voices busy: the oldest play of this sound makes way.
        free ??= entry.Aliases[entry.NextSteal++ % entry.Aliases.Count];
        var s = free.Value;
        // Voices still recorded on the chosen buffer are forgotten before it plays again;
        // otherwise an old number could stop or change the new play.
        foreach (var (id, v) in voices)
            if (v.Sound.Stream.Buffer == s.Stream.Buffer) finished.Add(id);
        foreach (int id in finished) voices.Remove(id);
        finished.Clear();

        Raylib_cs.Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlaySound(s);
        int voice = nextVoice++;
        voices[voice] = new Voice(s, loop);
        return voice;
    }

    public void Stop(int voice)
    {
        // Removing the record is what ends a loop: Update would restart a sound that was only
        // stopped.
        if (!voices.Remove(voice, out var v)) return;
        Raylib_cs.Raylib.StopSound(v.Sound);
    }

    /// <summary>
    /// A looping voice counts as playing even in the gap between its end and the restart in Update.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || Raylib_cs.Raylib.IsSoundPlaying(v.Sound));

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib_cs.Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Once a frame: restarts looping voices that reached their end and forgets finished ones.</summary>
    public void Update()
    {
        foreach (var (id, v) in voices)
        {
            if (Raylib_cs.Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib_cs.Raylib.PlaySound(v.Sound);
            else finished.Add(id);
        }
        foreach (int id in finished) voices.Remove(id);
        finished.Clear();
    }

    private static Loaded Load(Sound sound)
    {
        RaySound s;
        // The samples are pinned only inside this block, so the wave's pointer must not be used
        // after it.
        fixed (short* samples = sound.Samples)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)sound.Samples.Length,
                SampleRate = (uint)sound.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            // The device's buffer gets its own converted copy of the samples.
            s = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        return new Loaded(s);
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Raylib_cs.Raylib.StopSound(v.Sound);
        voices.Clear();
        foreach (var entry in loaded.Values)
        {
            // Starts at 1 because entry 0 is Base, which is unloaded last, after the aliases that
            // share its samples.
            for (int i = 1; i < entry.Aliases.Count; i++) Raylib_cs.Raylib.UnloadSoundAlias(entry.Aliases[i]);
            Raylib_cs.Raylib.UnloadSound(entry.Base);
        }
        loaded.Clear();
    }

    private sealed class Loaded(RaySound sound)
    {
        public RaySound Base { get; } = sound;
        public List<RaySound> Aliases { get; } = [];
        public int NextSteal;
    }

    private readonly record struct Voice(RaySound Sound, bool Loop);
}
