using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Plays the window-opening animation whenever its window is shown, however it was shown.</summary>
public sealed class OpenAnimated : Component
{
    protected override void OnEnable()
    {
        var panel = Owner.FindChild("Window");
        Owner.Alpha = 0;
        Owner.BringToFront();
        Device.Scheduler.Tween(this, 0f, 1f, 0.2f, t =>
        {
            Owner.Alpha = t;
            if (panel is not null) panel.Scale = new Vector2(0.92f + 0.08f * Easing.Apply(Ease.OutQuad, t));
        });
    }
}
