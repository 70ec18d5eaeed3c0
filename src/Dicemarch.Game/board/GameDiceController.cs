using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.board;

/// <summary>
/// A seat's die. The local player's die is a button: a press asks the room for a roll and starts the
/// tumble at once; the tumble goes on until the room's value arrives and then settles on it. Every
/// other roll is shown from the room's stream. A roll plays "RollDiceAnimation" and ends in exactly
/// one <see cref="SetDiceValue"/>.
/// </summary>
public sealed class GameDiceController : Component
{
    public const string RollAnimation = "RollDiceAnimation";

    /// <summary>Tumbling this long without the room's value is worth one line in the log; the die keeps tumbling.</summary>
    public const float LongWaitSeconds = 10f;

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

    private bool rolling;
    private bool waitingForValue;
    private double tumbleStarted;
    private bool longWaitLogged;

    /// <summary>Raised with the value each time a roll's face is shown.</summary>
    public event Action<int>? ValueShown;

    /// <summary>True from the start of a roll until its face shows.</summary>
    public bool Rolling => rolling;

    /// <summary>True while the die tumbles for a roll the room has not answered yet.</summary>
    public bool WaitingForValue => waitingForValue;

    private LudoGameController Controller =>
        controller ??= LudoController?.GetComponent<LudoGameController>() ?? GameManager.Instance.miniGame as LudoGameController
            ?? throw new InvalidOperationException("the die found no board-rules controller");

    /// <summary>A roll is due for the local player: the die may be pressed.</summary>
    public void EnableShot()
    {
        if (!isMyDice || Controller.InputLocked) return;
        if (GameSettings.VibrationsOn(Device.Settings)) Device.Platform.Vibrate(Owner);
        Controller.Gui?.PlayMyTurnSound();
        DisableDiceShadow();
        if (button is not null) button.Interactable = true;
        arrowObject?.SetActive(true);
        Controller.LocalRollEnabled();
    }

    public void DisableShot()
    {
        EnableDiceShadow();
        if (button is not null) button.Interactable = false;
        arrowObject?.SetActive(false);
    }

    public void EnableDiceShadow() => notInteractable?.SetActive(true);

    public void DisableDiceShadow() => notInteractable?.SetActive(false);

    /// <summary>The press of the local player's die: ask the room for the roll and tumble until it answers.</summary>
    public void RollDice()
    {
        if (!isMyDice || rolling || Controller.InputLocked) return;
        var controller = Controller;
        controller.nextShotPossible = false;
        controller.Gui?.PauseTimers();
        StopOffering();
        waitingForValue = true;
        tumbleStarted = Device.Clock.Now;
        longWaitLogged = false;
        StartTumble();
        controller.RequestRoll();
    }

    /// <summary>
    /// The room's roll for this die: a die tumbling for it settles on <paramref name="value"/> when its
    /// tumble ends; otherwise the whole roll is played.
    /// </summary>
    public void ShowRoll(int value)
    {
        steps = value;
        StopOffering();
        if (waitingForValue)
        {
            waitingForValue = false;
            // The tumble already ended once and was started again: it ends with this value.
            return;
        }
        StartTumble();
    }

    /// <summary>Shows <paramref name="value"/> at once, without a tumble (entering a match part-way).</summary>
    public void ShowFace(int value)
    {
        steps = value;
        StopOffering();
        waitingForValue = false;
        rolling = false;
        if (value is >= 1 and <= 6 && diceValueObject?.GetComponent<Image>() is { } face) face.Picture = diceValueSprites[value - 1];
        diceValueObject?.SetActive(true);
        diceAnim?.SetActive(false);
    }

    /// <summary>Stops a tumble that waits for the room (the turn went on without its answer).</summary>
    public void CancelWait()
    {
        if (!waitingForValue) return;
        waitingForValue = false;
        rolling = false;
        diceAnim?.SetActive(false);
        diceValueObject?.SetActive(true);
    }

    /// <summary>
    /// The room refused this die's roll: the tumble stops on the last face and, when a roll is still
    /// due, the die may be pressed again.
    /// </summary>
    public void GiveBack(bool pressable)
    {
        if (!waitingForValue) return;
        CancelInvoke(nameof(PlayTumble));
        CancelWait();
        if (!pressable || !isMyDice) return;
        DisableDiceShadow();
        if (button is not null) button.Interactable = true;
        arrowObject?.SetActive(true);
        Controller.LocalRollEnabled();
    }

    /// <summary>Ends a tumble: a die still waiting for the room's value tumbles again, else its face shows.</summary>
    public void SetDiceValue()
    {
        // A tumble stopped meanwhile (its roll refused, or the turn moved on) has no face to show.
        if (!rolling) return;
        if (waitingForValue)
        {
            if (!longWaitLogged && Device.Clock.Now - tumbleStarted > LongWaitSeconds)
            {
                longWaitLogged = true;
                Device.Log.Warning($"the room has not answered a roll for {LongWaitSeconds} s; the die keeps tumbling");
            }
            PlayTumble();
            return;
        }
        rolling = false;
        if (steps is >= 1 and <= 6 && diceValueObject?.GetComponent<Image>() is { } face) face.Picture = diceValueSprites[steps - 1];
        diceValueObject?.SetActive(true);
        diceAnim?.SetActive(false);
        var controller = Controller;
        controller.Gui?.restartTimer();
        ValueShown?.Invoke(steps);
        controller.RollShown(steps);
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

    // A roll is under way or shown: the die is no longer there to be pressed.
    private void StopOffering()
    {
        if (button is not null) button.Interactable = false;
        arrowObject?.SetActive(false);
    }

    private void StartTumble()
    {
        rolling = true;
        rollSound?.Play();
        diceValueObject?.SetActive(false);
        PlayTumble();
    }

    private void PlayTumble()
    {
        var animation = diceAnim?.GetComponent<WidgetAnimation>();
        if (animation is null || !animation.HasState(RollAnimation))
        {
            // Without the animation a waiting die would spin the frame: it waits a tumble's length instead.
            if (waitingForValue) Invoke(nameof(PlayTumble), DiceController2.RollSeconds, SetDiceValue);
            else SetDiceValue();
            return;
        }
        diceAnim!.SetActive(true);
        animation.Play(RollAnimation);
    }
}
