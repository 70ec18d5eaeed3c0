using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.menu;

/// <summary>A short message that pops up over the screen and fades after a moment, as the desktop's share confirmation.</summary>
public sealed class ToastController : Component
{
    public const float ShownSeconds = 2.2f;
    private const string Pop = "Pop";

    private WidgetAnimation animation = null!;

    /// <summary>The label the message goes into.</summary>
    public Text? Label { get; set; }

    protected override void Awake()
    {
        animation = GetComponent<WidgetAnimation>() ?? Owner.AddComponent<WidgetAnimation>();
        animation.AddState(Pop, new AnimationClip(ShownSeconds)
            .Fade(0, 1, 0, 0.15f, Ease.OutQuad)
            .ScaleBy(0.8f, 1f, 0, 0.25f, Ease.OutBack)
            .Fade(1, 0, ShownSeconds - 0.35f, 0.35f, Ease.InQuad)
            .Hide(ShownSeconds));
    }

    public void Show(string message)
    {
        if (Label is not null) Label.Content = message;
        Owner.BringToFront();
        Owner.Scale = new Vector2(0.8f);
        Owner.SetActive(true);
        animation.Play(Pop);
    }
}
