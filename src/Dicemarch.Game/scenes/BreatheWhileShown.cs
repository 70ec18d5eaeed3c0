using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Breathes its object's scale gently while it is shown, to draw the eye.</summary>
public sealed class BreatheWhileShown : Component
{
    private float time;

    public float Amount { get; set; } = 0.06f;
    public float Period { get; set; } = 1.2f;

    protected override void OnEnable() => time = 0;

    protected override void Update()
    {
        time += DeltaTime;
        Owner.Scale = new Vector2(1f + Amount * 0.5f * (1 - MathF.Cos(time / Period * MathF.Tau)));
    }
}
