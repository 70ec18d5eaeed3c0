namespace Dicemarch.Engine;

/// <summary>
/// Named animation states of an object. <see cref="Play"/> runs a state's clip from its start;
/// <see cref="Finished"/> is raised once when a clip that does not loop ends.
/// </summary>
public sealed class WidgetAnimation : Component
{
    private readonly Dictionary<string, AnimationClip> states = [];
    private AnimationClip? playing;
    private string? playingName;
    private float time;
    private readonly HashSet<int> firedInstant = [];
    private bool applying;

    /// <summary>Raised with the state's name when its clip ends.</summary>
    public event Action<string>? Finished;

    public string? Current => playingName;

    public bool IsPlaying => playing is not null;

    public void AddState(string name, AnimationClip clip) => states[name] = clip;

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Plays the named state from its start; shows the object if it was hidden.</summary>
    public void Play(string name)
    {
        if (!states.TryGetValue(name, out var clip))
        {
            Device.Log.Warning($"{Owner.PathName} has no animation state \"{name}\"");
            return;
        }
        playing = clip;
        playingName = name;
        time = 0;
        firedInstant.Clear();
        Apply();
    }

    /// <summary>Stops where it is.</summary>
    public void Stop()
    {
        playing = null;
        playingName = null;
    }

    protected override void Update()
    {
        if (playing is null) return;
        time += DeltaTime;
        Apply();
    }

    protected override void OnDisable()
    {
        // A clip that hides its own object still runs to its end and reports it.
        if (!applying) Stop();
    }

    private void Apply()
    {
        applying = true;
        try { ApplyTracks(); }
        finally { applying = false; }
    }

    private void ApplyTracks()
    {
        var clip = playing!;
        string name = playingName!;
        if (clip.Loop && clip.Duration > 0 && time > clip.Duration)
        {
            time %= clip.Duration;
            firedInstant.Clear();
        }
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count && playing == clip; i++)
        {
            var track = tracks[i];
            if (track.Length <= 0)
            {
                if (time >= track.Start && firedInstant.Add(i)) Run(track, 1);
                continue;
            }
            if (time < track.Start) continue;
            float t = Math.Min(1f, (time - track.Start) / track.Length);
            Run(track, Easing.Apply(track.Ease, t));
        }
        if (playing == clip && !clip.Loop && time >= clip.Duration)
        {
            playing = null;
            playingName = null;
            try { Finished?.Invoke(name); }
            catch (Exception e) { Device.Log.Error($"animation end of {Owner.PathName} failed: {e}"); }
        }
    }

    private void Run(AnimationClip.Track track, float t)
    {
        try { track.Apply(Owner, t); }
        catch (Exception e) { Device.Log.Error($"animation of {Owner.PathName} failed: {e}"); }
    }
}
