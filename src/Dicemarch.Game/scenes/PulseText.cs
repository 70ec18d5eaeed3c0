using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Breathes a line of text's opacity gently, to draw the eye without moving it.</summary>
public sealed class PulseText : Component
{
    public float Period = 2.4f;
    private float time;

    protected override void Update()
    {
        time += DeltaTime;
        Owner.Alpha = 0.7f + 0.3f * (0.5f + 0.5f * MathF.Sin(time / Period * MathF.Tau));
    }
}
