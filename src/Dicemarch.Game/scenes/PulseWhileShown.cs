using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Breathes its object's scale gently while shown, as the highlight of a movable pawn does.</summary>
public sealed class PulseWhileShown : Component
{
    public float Period = 0.9f;
    public float Amount = 0.08f;
    private float time;

    protected override void OnEnable() => time = 0;

    protected override void Update()
    {
        time += DeltaTime;
        float s = 1f + Amount * MathF.Sin(time / Period * MathF.Tau);
        Owner.Scale = new Vector2(s);
        Owner.Alpha = 0.75f + 0.25f * MathF.Sin(time / Period * MathF.Tau + 1f);
    }
}
