using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Turns its object slowly while it is shown (the glow behind the wheel).</summary>
public sealed class SpinWhileShown : Component
{
    public float DegreesPerSecond { get; set; } = 12f;

    protected override void Update() => Owner.Rotation = (Owner.Rotation + DegreesPerSecond * DeltaTime) % 360f;
}
