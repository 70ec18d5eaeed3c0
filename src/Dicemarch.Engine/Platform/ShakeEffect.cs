/*
 * Swings the owner's EffectOffset sideways after Begin until the time runs out, then resets it to
 * zero; another Begin restarts the full length.
 */
using System.Numerics;

namespace Dicemarch.Engine;

/// <summary>A short side-to-side shake: the desktop's stand-in for vibrating the phone.</summary>
public sealed class ShakeEffect : Component
{
    private const float Length = 0.3f;
    private float left;

    public void Begin() => left = Length;

    protected override void Update()
    {
        if (left <= 0) return;
        left -= DeltaTime;
        if (left <= 0)
        {
            Owner.EffectOffset = Vector2.Zero;
            return;
        }
        // The swing fades linearly, from 6 at full time to 3 at half.
        float strength = 6f * (left / Length);
        Owner.EffectOffset = new Vector2(MathF.Sin(left * 80f) * strength, 0);
    }

    protected override void OnDisable()
    {
        left = 0;
        Owner.EffectOffset = Vector2.Zero;
    }
}
