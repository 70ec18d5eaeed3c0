using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.menu;

/// <summary>
/// A video tile that a tap brings to the front, enlarged in the middle of the match, and a second
/// tap puts back. Each member of the family watches its own tap target by name.
/// </summary>
public abstract class PlayerVideoUI : Component
{
    public const float FrontScale = 2.4f;

    public Vector2 startPosition;
    public Vector2 newPosition = new(640, 360);
    public bool isHitBox;

    /// <summary>The name of the object whose tap moves this one.</summary>
    public abstract string TapTarget { get; }

    protected override void Awake() => startPosition = Owner.Position;

    protected override void Update()
    {
        var input = Device.Input;
        if (!input.PointerPressedThisFrame) return;
        if (Device.Objects.Find(TapTarget) is not { ActiveInHierarchy: true } target || !target.ContainsCanvasPoint(input.PointerPosition)) return;
        Toggle();
    }

    public void Toggle()
    {
        isHitBox = !isHitBox;
        var (from, to) = isHitBox ? (startPosition, newPosition) : (newPosition, startPosition);
        float fromScale = isHitBox ? 1 : FrontScale, toScale = isHitBox ? FrontScale : 1;
        if (isHitBox) Owner.BringToFront();
        Device.Scheduler.Tween(this, 0f, 1f, 0.25f, t =>
        {
            float k = Easing.Apply(Ease.OutQuad, t);
            Owner.Position = Vector2.Lerp(from, to, k);
            Owner.Scale = new Vector2(fromScale + (toScale - fromScale) * k);
        });
    }
}
