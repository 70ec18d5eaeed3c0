using Dicemarch.Engine;

namespace Dicemarch.Game.match;

/// <summary>
/// A seat's speech bubble: its text or picture part, and the animation "MessageBubbleAnimation" that
/// pops it up with a slight overshoot, holds it, and fades it away.
/// </summary>
public static class ChatBubbles
{
    public const string AnimationName = "MessageBubbleAnimation";
    public const float PopSeconds = 0.28f;
    public const float HoldSeconds = 3f;
    public const float FadeSeconds = 0.4f;

    /// <summary>The whole animation: visible from its start, hidden at its end.</summary>
    public static AnimationClip Clip()
    {
        float total = PopSeconds + HoldSeconds + FadeSeconds;
        return new AnimationClip(total)
            .Show(0)
            .Fade(0, 1, 0, PopSeconds * 0.6f, Ease.OutQuad)
            .ScaleBy(0.5f, 1f, 0, PopSeconds, Ease.OutBack)
            .Fade(1, 0, PopSeconds + HoldSeconds, FadeSeconds, Ease.InQuad)
            .Hide(total);
    }

    public static void ShowText(SceneObject? bubble, SceneObject? text, SceneObject? image, string content)
    {
        image?.SetActive(false);
        if (text is not null)
        {
            text.SetActive(true);
            if ((text.GetComponent<Text>() ?? text.GetComponentInChildren<Text>()) is { } label) label.Content = content;
        }
        Play(bubble);
    }

    /// <summary>Shows picture <paramref name="index"/>; one beyond the last shows the last.</summary>
    public static void ShowEmoji(SceneObject? bubble, SceneObject? text, SceneObject? image, IReadOnlyList<Picture> pictures, int index)
    {
        text?.SetActive(false);
        if (image is not null)
        {
            image.SetActive(true);
            if (image.GetComponent<Image>() is { } picture && pictures.Count > 0)
                picture.Picture = pictures[Math.Clamp(index, 0, pictures.Count - 1)];
        }
        Play(bubble);
    }

    private static void Play(SceneObject? bubble)
    {
        if (bubble?.GetComponent<WidgetAnimation>() is not { } animation) return;
        animation.Play(AnimationName);
    }
}
