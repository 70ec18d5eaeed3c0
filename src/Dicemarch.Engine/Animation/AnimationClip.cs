using System.Numerics;

namespace Dicemarch.Engine;

/// <summary>
/// An animation made in code: tracks that move, scale, turn or fade the object over time, show or
/// hide it, and call back at given times. Build it with the fluent methods.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Track> tracks = [];

    public AnimationClip(float duration) => Duration = Math.Max(0, duration);

    public float Duration { get; }

    /// <summary>Restarts from the beginning when it ends.</summary>
    public bool Loop { get; init; }

    public AnimationClip Move(Vector2 from, Vector2 to, float start = 0, float? length = null, Ease ease = Ease.Linear) =>
        Add(start, length, ease, (o, t) => o.Position = Vector2.Lerp(from, to, t));

    public AnimationClip ScaleBy(Vector2 from, Vector2 to, float start = 0, float? length = null, Ease ease = Ease.Linear) =>
        Add(start, length, ease, (o, t) => o.Scale = Vector2.Lerp(from, to, t));

    public AnimationClip ScaleBy(float from, float to, float start = 0, float? length = null, Ease ease = Ease.Linear) =>
        ScaleBy(new Vector2(from), new Vector2(to), start, length, ease);

    public AnimationClip Rotate(float from, float to, float start = 0, float? length = null, Ease ease = Ease.Linear) =>
        Add(start, length, ease, (o, t) => o.Rotation = from + (to - from) * t);

    public AnimationClip Fade(float from, float to, float start = 0, float? length = null, Ease ease = Ease.Linear) =>
        Add(start, length, ease, (o, t) => o.Alpha = from + (to - from) * t);

    /// <summary>Shows the object at <paramref name="at"/> seconds.</summary>
    public AnimationClip Show(float at = 0) => Add(at, 0, Ease.Linear, (o, _) => o.SetActive(true));

    /// <summary>Hides the object at <paramref name="at"/> seconds.</summary>
    public AnimationClip Hide(float at) => Add(at, 0, Ease.Linear, (o, _) => o.SetActive(false));

    /// <summary>Calls <paramref name="action"/> once when the clip passes <paramref name="at"/> seconds.</summary>
    public AnimationClip Call(float at, Action action) => Add(at, 0, Ease.Linear, (_, _) => action());

    /// <summary>Calls <paramref name="apply"/> with the eased progress 0..1 of its span every frame.</summary>
    public AnimationClip Custom(Action<SceneObject, float> apply, float start = 0, float? length = null, Ease ease = Ease.Linear) =>
        Add(start, length, ease, apply);

    internal IReadOnlyList<Track> Tracks => tracks;

    private AnimationClip Add(float start, float? length, Ease ease, Action<SceneObject, float> apply)
    {
        tracks.Add(new Track(start, length ?? Math.Max(0, Duration - start), ease, apply));
        return this;
    }

    internal sealed record Track(float Start, float Length, Ease Ease, Action<SceneObject, float> Apply);
}
