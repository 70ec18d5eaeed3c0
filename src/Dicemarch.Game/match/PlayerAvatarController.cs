using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.match;

/// <summary>The panel of one screen position: picture, name, place badge, crown and the left-room mark.</summary>
public sealed class PlayerAvatarController : Component
{
    public Text? Name;
    public Image? Avatar;
    public SceneObject? Mask;
    public SceneObject? VideoUI;
    public SceneObject? VideoBox;
    public SceneObject? leftRoomObject;
    public SceneObject? MainObject;
    public SceneObject? Crown;
    public Image? Position;
    public Picture[] PositionSprites = [];
    public SoundSource? PlayerLeftRoomAudio;
    /// <summary>Lit briefly when the turn comes to this seat.</summary>
    public SceneObject? TurnGlow;
    /// <summary>Shown over the avatar while the seat's player is away, with the seconds the seat is still kept.</summary>
    public SceneObject? AwayBadge;
    public Text? AwayCountdown;

    private const float AwayDim = 0.4f;
    private int? awaySeconds;
    // Made once: the glow flashes on every turn.
    private Action<float>? fadeGlow;
    private Action? hideGlow;
    private Tween? glowTween;

    /// <summary>The seconds the away seat is still kept, as last shown; null while its player is here.</summary>
    public int? AwaySecondsShown => awaySeconds;

    /// <summary>The seat's state in the match; a fresh one until the match seats it here.</summary>
    public SeatStatus Status { get; set; } = new();

    public bool Active
    {
        get => Status.Active;
        set => Status.Active = value;
    }

    public bool finished
    {
        get => Status.finished;
        set => Status.finished = value;
    }

    public void PlayerLeftRoom()
    {
        SetAway(null);
        if (finished) return;
        PlayerLeftRoomAudio?.Play();
        Active = false;
        if (Name is not null) Name.Content = "";
        if (MainObject is not null) Device.Scheduler.Tween(this, 1f, 0.8f, 0.25f, s => MainObject.Scale = new Vector2(s));
        leftRoomObject?.SetActive(true);
    }

    /// <summary>
    /// The seat's player is away with <paramref name="secondsLeft"/> seconds of its seat left (the avatar
    /// dims and counts down), or here again (null: the panel comes back as it was).
    /// </summary>
    public void SetAway(int? secondsLeft)
    {
        if (secondsLeft is { } left) left = Math.Max(0, left);
        if (secondsLeft == awaySeconds) return;
        bool wasAway = awaySeconds is not null;
        awaySeconds = secondsLeft;
        if (AwayCountdown is not null && secondsLeft is { } s) AwayCountdown.Content = $"{s / 60}:{s % 60:00}";
        if (wasAway == secondsLeft is not null) return;
        FadeAway(secondsLeft is not null);
    }

    // Apart from SetAway, whose early returns run every frame: the captures here cost an allocation on entry.
    private void FadeAway(bool away)
    {
        if (away) AwayBadge?.SetActive(true);
        float from = away ? 1f : AwayDim, to = away ? AwayDim : 1f;
        Device.Scheduler.Tween(this, 0f, 1f, 0.25f, t =>
        {
            float k = from + (to - from) * Easing.Apply(Ease.OutQuad, t);
            if (Avatar is not null) Avatar.Color = new Color(k, k, k, 0.45f + 0.55f * k);
            if (AwayBadge is not null) AwayBadge.Alpha = away ? t : 1 - t;
        }, () =>
        {
            if (awaySeconds is null) AwayBadge?.SetActive(false);
        });
    }

    /// <summary>Shows the badge of place <paramref name="place"/> (1 to 4).</summary>
    public void setPositionSprite(int place)
    {
        if (Position is null || place < 1 || place > PositionSprites.Length) return;
        Position.Picture = PositionSprites[place - 1];
        Pop(Position.Owner);
    }

    public void ShowCrown()
    {
        if (Crown is not null) Pop(Crown);
    }

    /// <summary>A short glow on the panel as the turn arrives.</summary>
    public void FlashTurn()
    {
        if (TurnGlow is null) return;
        TurnGlow.SetActive(true);
        fadeGlow ??= a => TurnGlow!.Alpha = a;
        hideGlow ??= () => TurnGlow!.SetActive(false);
        glowTween = Device.Scheduler.Tween(this, 1f, 0f, 0.6f, fadeGlow, hideGlow, reuse: glowTween);
    }

    private void Pop(SceneObject target)
    {
        target.SetActive(true);
        Device.Scheduler.Tween(this, 0f, 1f, 0.3f, t => target.Scale = new Vector2(Easing.Apply(Ease.OutBack, t)));
    }
}
