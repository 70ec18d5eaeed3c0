using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.match;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The panel of one corner: the avatar inside the ring that is the turn timer, the name, the die
/// (the place badge once the seat has finished), the crown and the left-room mark. Left corners put the die toward the board on
/// the right, right corners on the left.
/// </summary>
public static class SeatPanelBuilder
{
    /// <summary>
    /// At x = 165 a width of 270 leaves 30 units to the left edge, so a new size needs new centres
    /// in PanelCentre.
    /// </summary>
    public static readonly Vector2 PanelSize = new(270, 170);
    private const float AvatarSize = 92;
    private const float RingSize = 116;
    private const float DieSize = 84;

    /// <summary>The centre of corner <paramref name="position"/>'s panel: 0 bottom left, then clockwise.</summary>
    public static Vector2 PanelCentre(int position) => position switch
    {
        0 => new(165, 598),
        1 => new(165, 122),
        2 => new(1115, 122),
        _ => new(1115, 598),
    };

    public static void Build(SceneObject parent, GameGUIController gui, int u)
    {
        var art = ArtLibrary.Current;
        bool leftSide = u is 0 or 1;
        var panel = Panel(parent, $"Player{u}", PanelCentre(u), PanelSize, 22);

        var avatar = panel.AddComponent<PlayerAvatarController>();
        gui.Players[u] = panel;

        Vector2 avatarAt = new(leftSide ? 72 : PanelSize.X - 72, 74);
        Vector2 dieAt = new(leftSide ? PanelSize.X - 66 : 66, 74);

        var glow = Picture(panel, "TurnGlow", art.Picture(ArtNames.PawnHighlight), avatarAt, new Vector2(RingSize * 1.35f), ArtPalette.Gold);
        glow.Owner.SetActive(false);
        avatar.TurnGlow = glow.Owner;

        var track = Picture(panel, "TimerTrack", art.Picture(ArtNames.TimerTrack), avatarAt, new Vector2(RingSize));
        var ring = Picture(panel, $"Timer{u}", art.Picture(ArtNames.Timer), avatarAt, new Vector2(RingSize));
        ring.FillMethod = FillMethod.Radial;
        var timer = ring.Owner.AddComponent<UpdatePlayerTimer>();
        var warning = ring.Owner.AddComponent<SoundSource>();
        warning.Clip = art.Sound(SoundNames.TimerWarning);
        timer.audioSources = [warning];
        timer.timer = ring;
        ring.Owner.SetActive(false);
        gui.PlayersTimers[u] = ring.Owner;

        var face = Picture(panel, "Avatar", art.Avatars[0], avatarAt, new Vector2(AvatarSize));
        face.CatchesPointer = true;
        avatar.Avatar = face;
        avatar.Mask = track.Owner;
        gui.PlayersAvatarsButton[u] = face.Owner.AddComponent<Button>();
        avatar.MainObject = panel;

        var name = Label(panel, "Name", "", new Vector2(PanelSize.X / 2, PanelSize.Y - 26), new Vector2(PanelSize.X - 28, 30), 22, bold: true);
        name.Shadow = true;
        avatar.Name = name;

        var crown = Picture(panel, "Crown", art.Picture(ArtNames.Crown), avatarAt + new Vector2(0, -AvatarSize / 2 - 6), new Vector2(58, 58));
        crown.Owner.SetActive(false);
        avatar.Crown = crown.Owner;

        // A finished seat rolls no more: its place badge stands where its die stood.
        var place = Picture(panel, "Place", null, dieAt, new Vector2(DieSize));
        place.Owner.SetActive(false);
        avatar.Position = place;
        avatar.PositionSprites = [.. art.PlaceBadges];

        var left = Panel(panel, "LeftRoom", avatarAt, new Vector2(AvatarSize + 6, 34), 17, Color.FromHex("#1B1E45"));
        Label(left, "Text", "Left", left.Size / 2, left.Size - new Vector2(8, 4), 18, Color.FromHex("#FF8A80"), bold: true);
        left.SetActive(false);
        avatar.leftRoomObject = left;
        // Away: the avatar dims under a badge counting down the seconds its seat is kept.
        var away = Panel(panel, "Away", avatarAt + new Vector2(0, 8), new Vector2(AvatarSize + 8, 48), 18, Color.FromHex("#1B1E45"));
        Label(away, "Text", "AWAY", new Vector2(away.Size.X / 2, 13), new Vector2(away.Size.X - 10, 16), 13, Color.FromHex("#B9BEF0"), bold: true);
        avatar.AwayCountdown = Label(away, "Countdown", "1:00", new Vector2(away.Size.X / 2, 32), new Vector2(away.Size.X - 10, 24), 21, ArtPalette.Gold, bold: true);
        away.SetActive(false);
        avatar.AwayBadge = away;
        var leftSound = panel.AddComponent<SoundSource>();
        leftSound.Clip = art.Sound(SoundNames.PlayerLeft);
        avatar.PlayerLeftRoomAudio = leftSound;

        BuildDie(panel, gui, u, dieAt);
    }

    private static void BuildDie(SceneObject panel, GameGUIController gui, int u, Vector2 at)
    {
        var art = ArtLibrary.Current;
        var die = Node(panel, $"Dice{u}", at, new Vector2(DieSize));
        var background = die.AddComponent<Image>();
        background.CornerRadius = 20;
        gui.diceBackgrounds[u] = background;
        // Bottom to top the die is background, face, roll and shade. The roll frames cover the
        // face when shown, and the shade lies over both.
        Picture(die, "Face", art.DiceFaces[5], new Vector2(DieSize / 2), new Vector2(DieSize * 1.05f));
        var roll = Picture(die, "Roll", art.DiceTumble[0], new Vector2(DieSize / 2), new Vector2(DieSize * 1.05f));
        roll.Owner.SetActive(false);
        Picture(die, "Shade", art.Picture(ArtNames.DiceShade), new Vector2(DieSize / 2), new Vector2(DieSize * 1.05f));
        // A negative y puts the arrow above the die's top edge, outside its area.
        var arrow = Picture(die, "Arrow", art.Picture(ArtNames.DiceArrow), new Vector2(DieSize / 2, -34), new Vector2(40, 49));
        arrow.Owner.AddComponent<BobWhileShown>();
        arrow.Owner.SetActive(false);
        // A clear child takes the press, so the die itself does not fade while it cannot be rolled.
        var hit = Node(die, "Hit", new Vector2(DieSize / 2), new Vector2(DieSize)).AddComponent<Image>();
        hit.Color = Color.Clear;
        var press = hit.Owner.AddComponent<Button>();
        // The press starts disabled and out of the tab order, so a new die cannot be rolled until
        // other code enables it.
        press.Interactable = false;
        press.TabStop = false;
        var sound = die.AddComponent<SoundSource>();
        sound.Clip = art.Sound(SoundNames.DiceRoll);
        gui.PlayersDices[u] = die;
    }
}
