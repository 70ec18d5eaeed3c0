using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.board;

/// <summary>Sits on a die's animation object and ends the roll when "RollDiceAnimation" ends.</summary>
public sealed class DiceController2 : Component
{
    /// <summary>The tumble's length; the referee paces the bots by it.</summary>
    public const float RollSeconds = MatchPacing.RollSeconds;

    public GameDiceController? mainDice;

    private WidgetAnimation? animation;

    public void FinishAnim() => mainDice?.SetDiceValue();

    /// <summary>
    /// The tumble of a die: a few faces in turn, a small turn and bounce, about half a second. The
    /// faces are picked from <paramref name="random"/> as the clip is built.
    /// </summary>
    public static AnimationClip RollClip(Image image, IReadOnlyList<Picture> tumbleFrames, IRandomSource random)
    {
        const int flips = 7;
        var frames = Enumerable.Range(0, flips).Select(_ => tumbleFrames[random.Range(0, tumbleFrames.Count)]).ToArray();
        float spin = random.Range(-1f, 1f) < 0 ? -1f : 1f;
        return new AnimationClip(RollSeconds)
            .Show()
            .Custom((_, t) => image.Picture = frames[Math.Min(flips - 1, (int)(t * flips))])
            .Custom((o, t) => o.Rotation = spin * 30f * MathF.Sin(t * MathF.PI * 3f) * (1f - t))
            .Custom((o, t) => o.Scale = new Vector2(1f + 0.18f * MathF.Abs(MathF.Sin(t * MathF.PI * 2f)) * (1f - t)));
    }

    // Hooked as soon as the object is shown: a long first frame (a slow machine, a fast-forward)
    // can end the half-second roll before this component's first Update would have run.
    protected override void Awake() => Hook();

    protected override void OnEnable() => Hook();

    protected override void Start() => Hook();

    private void Hook()
    {
        if (animation is not null) return;
        animation = GetComponent<WidgetAnimation>();
        if (animation is not null) animation.Finished += OnAnimationFinished;
    }

    protected override void OnDestroy()
    {
        if (animation is not null) animation.Finished -= OnAnimationFinished;
    }

    private void OnAnimationFinished(string state)
    {
        if (state == GameDiceController.RollAnimation) FinishAnim();
    }
}
