using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.menu;

/// <summary>
/// Opens its window with a quick scale-and-fade when the window is shown ("ShowScreen") and closes it
/// the reverse way ("HideScreen"), hiding the object when that ends. The whole object fades, so a dim
/// layer inside it fades with the window; only <see cref="Window"/> (the panel) scales.
/// </summary>
public sealed class WindowTransitionController : Component
{
    public const string ShowState = "ShowScreen";
    public const string HideState = "HideScreen";
    public const float Seconds = 0.2f;
    private const float SmallScale = 0.88f;

    private WidgetAnimation animation = null!;
    private SceneObject? window;

    /// <summary>The part that grows and shrinks; the owner itself when not set.</summary>
    public SceneObject? Window
    {
        get => window;
        set
        {
            // An opening that ran before the panel was named scaled the whole object; undo that.
            Owner.Scale = Vector2.One;
            window = value;
        }
    }

    /// <summary>True from <see cref="HideScreen"/> until the window is hidden.</summary>
    public bool IsHiding => animation.Current == HideState;

    protected override void Awake()
    {
        animation = GetComponent<WidgetAnimation>() ?? Owner.AddComponent<WidgetAnimation>();
        animation.AddState(ShowState, new AnimationClip(Seconds)
            .Custom((o, t) => o.Alpha = t, 0, Seconds, Ease.OutQuad)
            .Custom((_, t) => Panel.Scale = new Vector2(SmallScale + (1 - SmallScale) * t), 0, Seconds, Ease.OutBack));
        animation.AddState(HideState, new AnimationClip(Seconds)
            .Custom((o, t) => o.Alpha = 1 - t, 0, Seconds, Ease.InQuad)
            .Custom((_, t) => Panel.Scale = new Vector2(1 - (1 - SmallScale) * t), 0, Seconds, Ease.InQuad)
            .Call(Seconds, HideWindow));
    }

    protected override void OnEnable() => animation.Play(ShowState);

    /// <summary>Shows the window, or turns a closing one back.</summary>
    public void ShowScreen()
    {
        if (!Owner.ActiveSelf) Owner.SetActive(true);
        else if (IsHiding || !Owner.ActiveInHierarchy) animation.Play(ShowState);
    }

    /// <summary>Plays the closing animation; the window hides itself at its end.</summary>
    public void HideScreen()
    {
        if (!Owner.ActiveInHierarchy)
        {
            HideWindow();
            return;
        }
        if (!IsHiding) animation.Play(HideState);
    }

    /// <summary>Hides the window object at once; the end of the closing animation calls it.</summary>
    public void HideWindow()
    {
        Owner.SetActive(false);
        Owner.Alpha = 1;
        Panel.Scale = Vector2.One;
    }

    private SceneObject Panel => window ?? Owner;

    /// <summary>Opens a window with its animation when it has one.</summary>
    public static void Open(SceneObject? target)
    {
        if (target is null) return;
        if (target.GetComponent<WindowTransitionController>() is { } transition) transition.ShowScreen();
        else target.SetActive(true);
    }

    /// <summary>Closes a window with its animation when it has one.</summary>
    public static void Close(SceneObject? target)
    {
        if (target is null) return;
        if (target.GetComponent<WindowTransitionController>() is { } transition) transition.HideScreen();
        else target.SetActive(false);
    }
}
