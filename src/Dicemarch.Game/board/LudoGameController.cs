using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.board;

/// <summary>
/// The board-rules controller of a match. Every roll, move, hand-over and finish of a refereed match
/// reaches the board through the room's sequenced stream, this device's own included: a press on the
/// die or a pawn only asks the room. The controller shows what arrives (a tumble, a glide) and, for
/// the local seat, works out what the rules let the player do next (<see cref="TurnState"/>,
/// <see cref="MoveRules"/>, <see cref="PawnMover"/>).
/// </summary>
public sealed partial class LudoGameController : Component, IMiniGame
{
    /// <summary>The name of the scene object that carries this controller; pawns look it up by it.</summary>
    public const string ObjectName = "GameSpecific";

    /// <summary>The seats' dice, by screen position; entry 0 is the local player's.</summary>
    public SceneObject?[] dice = new SceneObject?[4];
    /// <summary>The object of the match scene's controller (an <see cref="IMatchController"/>).</summary>
    public SceneObject? GameGui;
    /// <summary>The pawns of screen positions 0 to 3.</summary>
    public SceneObject?[] Pawns1 = [], Pawns2 = [], Pawns3 = [], Pawns4 = [];
    /// <summary>The board object (the pawns are its children) and the frame it is fitted to.</summary>
    public SceneObject? gameBoard, gameBoardScaler;
    /// <summary>The die value in play.</summary>
    public int steps;
    /// <summary>The local player's pawns the last roll lets move.</summary>
    public List<LudoPawnController> botPawns = [];

    private readonly TurnState turn = new();
    private readonly Dictionary<PawnState, LudoPawnController> pawnOfState = [];
    private IMatchController? gui;
    private BoardState? board;
    private BotScript? script;
    private bool moveRequested;
    // Automated play's pending press, with its delegates made once.
    private GameDiceController? autoDie;
    private LudoPawnController? autoPawn;
    private Action? autoRoll, autoMove;

    public bool nextShotPossible
    {
        get => turn.NextShotPossible;
        set => turn.NextShotPossible = value;
    }

    public int SixStepsCount => turn.SixStepsCount;
    public int botCounter => Script.Counter;

    /// <summary>The match scene's controller.</summary>
    public IMatchController? Gui => gui ??= GameGui?.GetComponent<IMatchController>();

    /// <summary>The board of the match, made on first use from the seats and the pawns' screen positions.</summary>
    public BoardState Board => board ??= BuildBoard();

    /// <summary>The room's bot script as this device reads it (the delays of automated local play).</summary>
    public BotScript Script => script ??= new BotScript(GameManager.Instance.botDiceValues, GameManager.Instance.botDelays);

    public int CurrentSeat => Gui?.GetCurrentPlayerIndex() ?? 0;

    /// <summary>A spectator has no seat: nothing on the board takes its input.</summary>
    public bool Spectating { get; set; }

    /// <summary>For automated play (tests, benchmarks, the demo): the local seat is played by the bot logic.</summary>
    public bool AutoPlay { get; set; }

    /// <summary>The local player's seat; −1 for a spectator.</summary>
    public int LocalSeat => Spectating ? -1 : GameManager.Instance.myPlayerIndex;

    public bool CurrentIsBot => GameManager.Instance.currentPlayer is { isBot: true };

    /// <summary>True while the local player may not press the die or a pawn: a spectator, or a move asked for and not yet back.</summary>
    public bool InputLocked => Spectating || moveRequested;

    public void setMyTurn()
    {
        turn.BeginTurn();
        moveRequested = false;
        GameManager.Instance.diceShot = false;
        DieAt(0)?.EnableShot();
    }

    public void setOpponentTurn()
    {
        turn.BeginTurn();
        GameManager.Instance.diceShot = false;
        CancelInvoke(AutoPlayStep);
        DieAt(0)?.DisableShot();
        Unhighlight();
    }

    public void CheckShot() => throw new NotSupportedException("the board game has no shot to check");

    /// <summary>The local die can be pressed: under automation it is pressed after the script's delay.</summary>
    public void LocalRollEnabled()
    {
        if (!AutoPlay || LocalDie is not { } die) return;
        autoDie = die;
        autoRoll ??= () => autoDie?.RollDice();
        Invoke(AutoPlayStep, Replaying ? 0f : Script.TakeDelay(), autoRoll);
    }

    /// <summary>The local player pressed the die: ask the room for the roll (the room draws its value).</summary>
    public void RequestRoll()
    {
        if (LocalSeat < 0) return;
        turn.BeginRoll();
        Raise(EnumGame.DiceRoll, BoardEventText.DiceRoll(0, LocalSeat));
    }

    /// <summary>
    /// A roll's face shows. For the local seat the rules say what comes next: a hand-over, a forced
    /// move (asked for at once), or a choice among the lit pawns. Other seats' moves come from the room.
    /// </summary>
    public void RollShown(int value)
    {
        botPawns.Clear();
        steps = value;
        int seat = CurrentSeat;
        bool local = seat == LocalSeat;
        var decision = turn.AfterRoll(Board, seat, value, isBot: local && AutoPlay);
        if (!local) return;
        if (decision.Outcome is RollOutcome.ThirdSix or RollOutcome.NoMovablePawn)
        {
            Gui?.PauseTimers();
            HandOverSoon();
            return;
        }
        for (int i = 0; i < decision.Movable.Count; i++)
        {
            var controller = PawnOf(decision.Movable[i]);
            botPawns.Add(controller);
            controller.Highlight(true);
        }
        switch (decision.Outcome)
        {
            case RollOutcome.ForcedMove:
                PawnOf(decision.Pawn!).MakeMove();
                break;
            case RollOutcome.BotChoice:
                autoPawn = PawnOf(decision.Pawn!);
                autoMove ??= () => autoPawn?.MakeMove();
                Invoke(AutoPlayStep, Replaying ? 0f : Script.TakeDelay(), autoMove);
                break;
        }
    }

    public void Unhighlight()
    {
        // Loops, not AllPawnControllers: this runs on every roll and move, and the LINQ chain allocated.
        Unhighlight(Pawns1);
        Unhighlight(Pawns2);
        Unhighlight(Pawns3);
        Unhighlight(Pawns4);
    }

    private static void Unhighlight(SceneObject?[] set)
    {
        foreach (var o in set) o?.GetComponent<LudoPawnController>()?.Highlight(false);
    }

    public void sendFinishTurnWithDelay() => Gui?.SendFinishTurn();

    /// <summary>The rules' state of a pawn of this board.</summary>
    public PawnState StateOf(LudoPawnController pawn)
    {
        if (pawn.playerIndex < 0 || !Board.HasPawn(pawn.playerIndex, pawn.index))
            throw new InvalidOperationException($"{pawn.Owner.PathName} is not a pawn of a seat of this match");
        return Board.Pawn(pawn.playerIndex, pawn.index);
    }

    public LudoPawnController PawnOf(PawnState state)
    {
        _ = Board;
        return pawnOfState[state];
    }

    /// <summary>Where a square's centre lies in the board object's own units (its top left is 0, 0).</summary>
    public Vector2 SquarePosition(BoardSquare square)
    {
        if (square.HomeOfCorner < 0) return CellPosition(square.Cell.Col, square.Cell.Row);
        var (col, row) = BoardGeometry.HomeSpot(square.HomeOfCorner);
        return CellPosition(col, row);
    }

    /// <summary>The board units of one step along a square's row of pawns: rightward, or across a home triangle.</summary>
    public Vector2 RowStep(BoardSquare square)
    {
        float unit = CellPosition(1, 0).X - CellPosition(0, 0).X;
        if (square.HomeOfCorner < 0) return new Vector2(unit, 0);
        var (col, row) = BoardGeometry.HomeRow(square.HomeOfCorner);
        return new Vector2(col, row) * unit;
    }

    public Vector2 CellPosition(float col, float row) => BoardArt.CellCentre(col, row) * BoardUnitsPerPixel;

    protected override void Awake()
    {
        GameManager.Instance.miniGame = this;
        // The match is played in the device's room: its requests go out through it.
        Room ??= platform.ActiveRoom.Instance.Client;
    }

    protected override void Start()
    {
        // Fill the frame's width whatever the screen.
        if (gameBoard is not null && gameBoardScaler is not null && gameBoard.RectSize.X > 0)
        {
            float scale = gameBoardScaler.RectSize.X / gameBoard.RectSize.X;
            gameBoard.Scale = new Vector2(scale);
        }
    }

    protected override void OnDestroy()
    {
        Room = null;
        if (GameManager.Instance.miniGame == this) GameManager.Instance.miniGame = null;
    }

    private float BoardUnitsPerPixel => (gameBoard?.RectSize.X ?? BoardArt.Size) / BoardArt.Size;

    private GameDiceController? DieAt(int screenPosition) => dice.ElementAtOrDefault(screenPosition)?.GetComponent<GameDiceController>();

    private GameDiceController? LocalDie => DieAt(0) is { isMyDice: true } die ? die : null;

    private const string AutoPlayStep = "AutoPlayStep";

    private IEnumerable<LudoPawnController> AllPawnControllers() =>
        new[] { Pawns1, Pawns2, Pawns3, Pawns4 }.SelectMany(set => set)
            .Select(o => o?.GetComponent<LudoPawnController>()).OfType<LudoPawnController>();

    private BoardState BuildBoard()
    {
        var game = GameManager.Instance;
        var seats = game.playerObjects ?? throw new InvalidOperationException("the match has no seats yet");
        SceneObject?[][] positions = [Pawns1, Pawns2, Pawns3, Pawns4];
        var corners = new int[seats.Count];
        for (int seat = 0; seat < seats.Count; seat++)
            corners[seat] = Array.FindIndex(positions, set => set.Any(o => o?.GetComponent<LudoPawnController>()?.playerIndex == seat));
        // A seat with no pawns on the screen still needs a path of its own: it takes a free corner.
        var free = new Queue<int>(Enumerable.Range(0, 4).Where(c => !corners.Contains(c)));
        for (int seat = 0; seat < seats.Count; seat++)
            if (corners[seat] < 0) corners[seat] = free.Dequeue();

        var built = new BoardState(game.mode, game.needToKillOpponentToEnterHome, seats.Select(s => s.seat).ToList(), corners)
        {
            LocalSeat = game.myPlayerIndex,
        };
        foreach (var pawn in AllPawnControllers())
            if (pawn.playerIndex >= 0 && built.HasPawn(pawn.playerIndex, pawn.index))
                pawnOfState[built.Pawn(pawn.playerIndex, pawn.index)] = pawn;
        foreach (var state in built.AllPawns)
            if (!pawnOfState.ContainsKey(state)) throw new InvalidOperationException($"no pawn widget shows {state}");
        return built;
    }
}
