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
        if (finished) return;
        PlayerLeftRoomAudio?.Play();
        Active = false;
        if (Name is not null) Name.Content = "";
        if (MainObject is not null) Device.Scheduler.Tween(this, 1f, 0.8f, 0.25f, s => MainObject.Scale = new Vector2(s));
        leftRoomObject?.SetActive(true);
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
        Device.Scheduler.Tween(this, 1f, 0f, 0.6f, a => TurnGlow.Alpha = a, () => TurnGlow.SetActive(false));
    }

    private void Pop(SceneObject target)
    {
        target.SetActive(true);
        Device.Scheduler.Tween(this, 0f, 1f, 0.3f, t => target.Scale = new Vector2(Easing.Apply(Ease.OutBack, t)));
    }
}
