using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Plays an animation state of its object every time the object is shown.</summary>
public sealed class PlayOnShow : Component
{
    public string State { get; set; } = "";

    protected override void OnEnable() => GetComponent<WidgetAnimation>()?.Play(State);
}
