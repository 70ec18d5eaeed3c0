using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.board;

/// <summary>
/// A seat's die. The local player's die is a button that rolls; the others replay bots' rolls and
/// rolls received from the room. A roll plays "RollDiceAnimation" and ends in exactly one
/// <see cref="SetDiceValue"/>.
/// </summary>
public sealed class GameDiceController : Component
{
    public const string RollAnimation = "RollDiceAnimation";

    public Picture?[] diceValueSprites = new Picture?[6];
    public SceneObject? diceValueObject;
    public SceneObject? diceAnim;
    public SceneObject? arrowObject;
    public SceneObject? notInteractable;
    public Button? button;
    public bool isMyDice;
    public SceneObject? LudoController;
    public LudoGameController? controller;
    public int player = 1;
    public int steps;
    /// <summary>The roll sound; the die object's own sound source when not set.</summary>
    public SoundSource? rollSound;

    /// <summary>Raised with the value each time a roll's face is shown.</summary>
    public event Action<int>? ValueShown;

    private LudoGameController Controller =>
        controller ??= LudoController?.GetComponent<LudoGameController>() ?? GameManager.Instance.miniGame as LudoGameController
            ?? throw new InvalidOperationException("the die found no board-rules controller");

    /// <summary>A roll is due for the current seat: a bot rolls after its delay, the local player may press.</summary>
    public void EnableShot()
    {
        if (GameManager.Instance.currentPlayer is { isBot: true })
        {
            GameManager.Instance.miniGame?.BotTurn(false);
            DisableDiceShadow();
            return;
        }
        if (GameSettings.VibrationsOn(Device.Settings)) Device.Platform.Vibrate(Owner);
        Controller.Gui?.PlayMyTurnSound();
        DisableDiceShadow();
        if (button is not null) button.Interactable = true;
        arrowObject?.SetActive(true);
    }

    public void DisableShot()
    {
        EnableDiceShadow();
        if (button is not null) button.Interactable = false;
        arrowObject?.SetActive(false);
    }

    public void EnableDiceShadow() => notInteractable?.SetActive(true);

    public void DisableDiceShadow() => notInteractable?.SetActive(false);

    /// <summary>The press of the local player's die: roll, animate and tell the room at once.</summary>
    public void RollDice()
    {
        if (!isMyDice) return;
        var controller = Controller;
        controller.nextShotPossible = false;
        controller.Gui?.PauseTimers();
        if (button is not null) button.Interactable = false;
        arrowObject?.SetActive(false);
        int value = Device.Random.Range(1, 7);
        RollDiceStart(value);
        controller.Raise(EnumGame.DiceRoll, BoardEventText.DiceRoll(value, controller.CurrentSeat));
    }

    /// <summary>A bot's roll with its predetermined value; nothing is sent.</summary>
    public void RollDiceBot(int value)
    {
        Controller.nextShotPossible = false;
        Controller.Gui?.PauseTimers();
        steps = value;
        RollDiceStart(value);
    }

    /// <summary>Starts the roll animation for <paramref name="value"/>; also used for rolls received from the room.</summary>
    public void RollDiceStart(int value)
    {
        rollSound?.Play();
        steps = value;
        diceValueObject?.SetActive(false);
        var animation = diceAnim?.GetComponent<WidgetAnimation>();
        if (animation is null || !animation.HasState(RollAnimation))
        {
            // Without the animation the roll still ends, or the turn would stall.
            SetDiceValue();
            return;
        }
        diceAnim!.SetActive(true);
        animation.Play(RollAnimation);
    }

    /// <summary>Ends a roll: shows the face and hands the value to the board rules when this device plays it.</summary>
    public void SetDiceValue()
    {
        if (steps is >= 1 and <= 6 && diceValueObject?.GetComponent<Image>() is { } face) face.Picture = diceValueSprites[steps - 1];
        diceValueObject?.SetActive(true);
        diceAnim?.SetActive(false);
        var controller = Controller;
        controller.Gui?.restartTimer();
        ValueShown?.Invoke(steps);
        var current = GameManager.Instance.currentPlayer;
        if (isMyDice || (current is { isBot: true } && current.dice == Owner)) controller.HighlightPawnsToMove(player, steps);
    }

    protected override void Start()
    {
        rollSound ??= GetComponent<SoundSource>();
        button ??= GetComponent<Button>();
        if (button is not null)
        {
            button.Interactable = false;
            button.AddListener(RollDice);
        }
    }
}
