using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Moves its object up and down a little while shown, as the arrow over the die does.</summary>
public sealed class BobWhileShown : Component
{
    public float Height = 8f;
    public float Period = 0.7f;
    private float time;

    protected override void OnEnable() => time = 0;

    protected override void Update()
    {
        time += DeltaTime;
        Owner.EffectOffset = new Vector2(0, -Height * (0.5f + 0.5f * MathF.Sin(time / Period * MathF.Tau)));
    }
}
