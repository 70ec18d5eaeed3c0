using System.Diagnostics.CodeAnalysis;

namespace Dicemarch.Engine;

/// <summary>
/// A value moved linearly from one number to another over a time, with a callback every frame and
/// one at the end. The last per-frame call always passes exactly the target.
/// </summary>
public sealed class Tween
{
    internal Tween(Component? owner, float from, float to, float duration, Action<float> onUpdate, Action? onComplete) =>
        Restart(owner, from, to, duration, onUpdate, onComplete);

    internal Component? Owner { get; private set; }
    public float From { get; private set; }
    public float To { get; private set; }
    public float Duration { get; private set; }
    internal Action<float> OnUpdate { get; private set; }
    internal Action? OnComplete { get; private set; }
    internal float Elapsed;

    /// <summary>Starts this finished tween over as a new one.</summary>
    [MemberNotNull(nameof(OnUpdate))]
    internal void Restart(Component? owner, float from, float to, float duration, Action<float> onUpdate, Action? onComplete)
    {
        Owner = owner;
        From = from;
        To = to;
        Duration = duration;
        OnUpdate = onUpdate;
        OnComplete = onComplete;
        Elapsed = 0;
        Finished = false;
    }

    /// <summary>True once the tween reached its target or was stopped.</summary>
    public bool Finished { get; internal set; }

    /// <summary>Stops the tween where it is; its completion callback is not called.</summary>
    public void Stop() => Finished = true;
}
