using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>The slide-down entrance and fade-away exit of the small dialogs that arrive on their own (requests, invitations).</summary>
public static class DialogMotion
{
    public const float ShowSeconds = 0.35f;
    public const float HideSeconds = 0.2f;

    public static void AddShowAndHide(WidgetAnimation animation, string show, string hide, Vector2 rest)
    {
        animation.AddState(show, new AnimationClip(ShowSeconds)
            .Show(0)
            .Move(rest - new Vector2(0, 60), rest, 0, ShowSeconds, Ease.OutBack)
            .Fade(0, 1, 0, ShowSeconds * 0.6f, Ease.OutQuad)
            .ScaleBy(1, 1, 0, 0));
        animation.AddState(hide, new AnimationClip(HideSeconds)
            .Fade(1, 0, 0, HideSeconds, Ease.InQuad)
            .ScaleBy(1f, 0.94f, 0, HideSeconds, Ease.InQuad)
            .Hide(HideSeconds));
    }
}
