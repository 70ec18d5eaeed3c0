using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.platform;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.board;

/// <summary>
/// The board-rules controller of a match: it starts the local player's and the bots' rolls, turns a
/// finished roll into a move (forced, chosen by a bot, or waiting for a press), replays the moves and
/// arrivals of the rules on the pawns, and hands the turn back to the match scene. Every decision is
/// the rules' (<see cref="TurnState"/>, <see cref="MoveRules"/>, <see cref="PawnMover"/>).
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
    /// <summary>The die value in play; a joint's move halves it.</summary>
    public int steps;
    public List<LudoPawnController> botPawns = [];

    private readonly TurnState turn = new();
    private readonly Dictionary<PawnState, LudoPawnController> pawnOfState = [];
    private IMatchController? gui;
    private BoardState? board;
    private BotScript? script;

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

    /// <summary>The room's bot script as this match reads it.</summary>
    public BotScript Script => script ??= new BotScript(GameManager.Instance.botDiceValues, GameManager.Instance.botDelays);

    public int CurrentSeat => Gui?.GetCurrentPlayerIndex() ?? 0;

    public bool CurrentIsBot => GameManager.Instance.currentPlayer is { isBot: true };

    public void setMyTurn()
    {
        turn.BeginTurn();
        GameManager.Instance.diceShot = false;
        DieAt(0)?.EnableShot();
    }

    public void setOpponentTurn()
    {
        turn.BeginTurn();
        GameManager.Instance.diceShot = false;
        DieAt(0)?.DisableShot();
        Unhighlight();
    }

    public void CheckShot() => throw new NotSupportedException("the board game has no shot to check");

    public void BotTurn(bool first)
    {
        if (first) turn.BeginTurn();
        Invoke(nameof(RollDiceWithDelay), Script.TakeDelay(), RollDiceWithDelay);
    }

    public void RollDiceWithDelay() => CurrentDie?.RollDiceBot(Script.NextValue());

    /// <summary>A roll of the local player or of a bot has ended: apply the sixes and move what the rules say.</summary>
    public void HighlightPawnsToMove(int player, int steps)
    {
        botPawns.Clear();
        Gui?.restartTimer();
        this.steps = steps;
        bool bot = CurrentIsBot;
        var decision = turn.AfterRoll(Board, CurrentSeat, steps, bot);
        if (decision.Outcome == RollOutcome.ThirdSix)
        {
            Invoke(nameof(sendFinishTurnWithDelay), TurnState.HandOverDelay, sendFinishTurnWithDelay);
            return;
        }
        foreach (var pawn in decision.Movable)
        {
            var controller = PawnOf(pawn);
            botPawns.Add(controller);
            controller.Highlight(true);
        }
        switch (decision.Outcome)
        {
            case RollOutcome.NoMovablePawn:
                Gui?.PauseTimers();
                Invoke(nameof(sendFinishTurnWithDelay), TurnState.HandOverDelay, sendFinishTurnWithDelay);
                break;
            case RollOutcome.ForcedMove when bot:
                movePawn(PawnOf(decision.Pawn!), false);
                break;
            case RollOutcome.ForcedMove:
                PawnOf(decision.Pawn!).MakeMove();
                break;
            case RollOutcome.BotChoice:
                movePawn(PawnOf(decision.Pawn!), true);
                break;
        }
    }

    /// <summary>Makes a bot's move, after the next bot delay when the bot had a real choice.</summary>
    public void movePawn(LudoPawnController pawn, bool delay)
    {
        if (!delay)
        {
            pawn.MakeMovePC();
            return;
        }
        Invoke(nameof(movePawn), Script.TakeDelay(), pawn.MakeMovePC);
    }

    public void Unhighlight()
    {
        foreach (var pawn in AllPawnControllers()) pawn.Highlight(false);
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
        // The match is played in the device's room: its board events go out and come in through it.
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

    private GameDiceController? CurrentDie => GameManager.Instance.currentPlayer?.dice?.GetComponent<GameDiceController>();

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
