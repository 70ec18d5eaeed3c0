using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.board;

/// <summary>
/// One pawn on the board: it shows its rules state (<see cref="State"/>), glides square by square,
/// shows its joint picture and highlight ring, and forwards a press to the board-rules controller
/// (which asks the room for the move).
/// The pawn's object is a child of the board object, anchored at its top left, and stands on its base
/// spot when the scene starts.
/// </summary>
public sealed class LudoPawnController : Component
{
    public const float MovingScale = 1.2f;
    private const float PulseSpeed = 7f;
    private const float PulseDepth = 0.08f;

    public int index;
    /// <summary>The pawn's seat, set by the match scene; −1 for a pawn of an empty screen position.</summary>
    public int playerIndex = -1;
    public bool canMakeJoint;
    /// <summary>The pawn's latest move was the local player's choice.</summary>
    public bool myTurn;
    /// <summary>Seconds per square, and out of the base; the referee paces the bots by them.</summary>
    public float singlePathSpeed = MatchPacing.StepSeconds;
    public float MoveToStartPositionSpeed = MatchPacing.LeaveBaseSeconds;
    public Vector2 initPosition;
    public Vector2 initScale = Vector2.One;
    public SceneObject? pawnTop;
    public SceneObject? pawnTopMultiple;
    public SceneObject? highlight;
    /// <summary>The arrow over a movable pawn, with the number key that picks it.</summary>
    public SceneObject? moveArrow;
    public Text? moveKey;
    /// <summary>The ring of the pawn that Enter would move.</summary>
    public SceneObject? keySelection;
    public Button? button;
    public SoundSource[] sound = [];
    public int currentAudioSource;
    public SoundSource? killedPawnSound;
    public SoundSource? inHomeSound;
    public SceneObject? dice;
    /// <summary>The board-rules controller; found as the object "GameSpecific" when not set.</summary>
    public LudoGameController? controller;

    private Tween? glide;
    private float pulseTime;
    // The glide under way, kept in fields with delegates made once, so a move makes no closures.
    private MovingPawn gliding;
    private PawnMove? glideMove;
    private LudoPawnController? glideChosen;
    private int glideStep;
    private Vector2 glideFrom, glideTo;
    private Action? glideNext, landed, homed;
    private Action<float>? glideUpdate;

    /// <summary>The pawn's place on the board as the rules see it.</summary>
    public PawnState State => Controller.StateOf(this);

    public int currentPosition => State.Position;
    public bool isOnBoard => State.IsOnBoard;
    public LudoPawnController? pawnInJoint => State.JointPartner is { } partner ? Controller.PawnOf(partner) : null;
    public bool mainInJoint => State.LeadsJoint;

    internal LudoGameController Controller =>
        controller ??= Device.Objects.FindIncludingInactive(LudoGameController.ObjectName)?.GetComponent<LudoGameController>()
            ?? throw new InvalidOperationException("the pawn found no board-rules controller");

    public void setPlayerIndex(int seat) => playerIndex = seat;

    /// <summary>True when the pawn may move with <paramref name="steps"/>; then also lights its highlight.</summary>
    public bool CheckIfCanMove(int steps)
    {
        bool can = MoveRules.CanMove(Controller.Board, State, steps);
        if (can) Highlight(true);
        return can;
    }

    /// <summary>Lights or clears the highlight and the press; a bot's pawns are never lit.</summary>
    public void Highlight(bool active)
    {
        if (Controller.CurrentIsBot) active = false;
        highlight?.SetActive(active);
        if (button is not null) button.Interactable = active;
        if (!active && highlight is not null) highlight.Scale = Vector2.One;
    }

    /// <summary>The local player's choice of this pawn: the board asks the room for the move.</summary>
    public void MakeMove() => Controller.MakeMove(this);

    /// <summary>Sends the pawn (and its joint partner) back to base.</summary>
    public void GoToInitPosition(bool callEnd) => Controller.SendToBase(this);

    public int GetMoveScore(int steps) => BotChooser.Score(Controller.Board, State, steps);

    public void UpdatePosition(Vector2 position) => Owner.Position = position;

    public void resetScale() => Owner.Scale = initScale;

    /// <summary>Shows the joint picture while the pawn is in a joint, the single piece otherwise.</summary>
    public void ShowJoint(bool joint)
    {
        pawnTop?.SetActive(!joint);
        pawnTopMultiple?.SetActive(joint);
    }

    /// <summary>
    /// Glides one pawn of <paramref name="whole"/> square by square; when the last glide ends the
    /// board is told the pawn arrived.
    /// </summary>
    internal void Glide(MovingPawn move, PawnMove whole, LudoPawnController chosen)
    {
        Owner.BringToFront();
        glide?.Stop();
        CancelInvoke(nameof(Glide));
        Owner.Scale = initScale * MovingScale;
        gliding = move;
        glideMove = whole;
        glideChosen = chosen;
        glideStep = 0;
        landed ??= Land;
        if (move.From == PawnState.InBase)
        {
            PlayStep();
            GlideBetween(initPosition, Controller.SquarePosition(State.Path[0]), MoveToStartPositionSpeed, landed);
            return;
        }
        glideNext ??= GlideNextSquare;
        // One timed call per square, as before: each starts its square's glide on time.
        for (int i = 0; i < move.Steps; i++) Invoke(nameof(Glide), i * singlePathSpeed, glideNext);
    }

    private void GlideNextSquare()
    {
        int step = glideStep++;
        var path = State.Path;
        var from = Controller.SquarePosition(path[gliding.From + step]);
        var to = Controller.SquarePosition(path[gliding.From + step + 1]);
        PlayStep();
        GlideBetween(from, to, singlePathSpeed, step == gliding.Steps - 1 ? landed : null);
    }

    private void Land()
    {
        resetScale();
        var move = glideMove;
        var chosen = glideChosen;
        glideMove = null;
        glideChosen = null;
        if (move is not null && chosen is not null) Controller.PawnArrived(move, gliding.Pawn, chosen);
    }

    /// <summary>Glides back to the base spot, as a captured pawn does.</summary>
    internal void ReturnToBase()
    {
        killedPawnSound?.Play();
        Owner.BringToFront();
        CancelInvoke(nameof(Glide));
        glide?.Stop();
        ShowJoint(false);
        Owner.Scale = initScale * MovingScale;
        homed ??= resetScale;
        GlideBetween(Owner.Position, initPosition, MoveToStartPositionSpeed, homed);
    }

    /// <summary>Stands in the base spot at once, as a captured pawn does when a match log is caught up.</summary>
    internal void PlaceInBase()
    {
        CancelInvoke(nameof(Glide));
        glide?.Stop();
        ShowJoint(false);
        UpdatePosition(initPosition);
        resetScale();
    }

    internal void PlayHomeSound() => inHomeSound?.Play();

    protected override void Start()
    {
        initPosition = Owner.Position;
        initScale = Owner.Scale;
        button ??= GetComponent<Button>();
        if (button is not null)
        {
            button.Interactable = false;
            button.Animated = false;
            button.AddListener(MakeMove);
        }
        canMakeJoint = GameManager.Instance.mode == MyGameMode.Master;
        highlight?.SetActive(false);
        moveArrow?.SetActive(false);
        keySelection?.SetActive(false);
        ShowJoint(false);
    }

    protected override void Update()
    {
        if (highlight is null || !highlight.ActiveSelf) return;
        pulseTime += DeltaTime;
        highlight.Scale = new Vector2(1f + PulseDepth * MathF.Sin(pulseTime * PulseSpeed));
    }

    private void GlideBetween(Vector2 from, Vector2 to, float seconds, Action? done)
    {
        glideFrom = from;
        glideTo = to;
        glideUpdate ??= t => UpdatePosition(Vector2.Lerp(glideFrom, glideTo, t));
        glide = Device.Scheduler.Tween(this, 0f, 1f, seconds, glideUpdate, done, reuse: glide);
    }

    private void PlayStep()
    {
        if (sound.Length == 0) return;
        sound[currentAudioSource % sound.Length].Play();
        currentAudioSource++;
    }
}
