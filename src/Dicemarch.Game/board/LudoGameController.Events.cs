using Dicemarch.Game.online;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.board;

// The room's rolls and moves, applied as the stream hands them over, and the requests that go out.
public sealed partial class LudoGameController
{
    private IRoomClient? room;

    /// <summary>The room of the match; the board's requests go to it.</summary>
    public IRoomClient? Room
    {
        get => room;
        set
        {
            room = value;
            Requests.Room = value;
        }
    }

    /// <summary>The requests of this device; the match scene's hand-overs and finishes go through it too.</summary>
    public MatchRequests Requests { get; } = new();

    /// <summary>
    /// True while a match log is caught up: rolls and moves are shown at once, without tumble, glide
    /// or sound, and requests are held back.
    /// </summary>
    public bool Replaying { get; set; }

    /// <summary>True while a roll tumbles or a move glides: the next event of the stream waits.</summary>
    public bool Busy => MoveInProgress || AnyDieTumbling();

    // Asked every frame by the stream pump: a plain loop, since the LINQ form allocated each time.
    private static bool AnyDieTumbling()
    {
        var seats = GameManager.Instance.playerObjects;
        if (seats is null) return false;
        foreach (var seat in seats)
            if (seat.dice?.GetComponent<GameDiceController>() is { Rolling: true, WaitingForValue: false }) return true;
        return false;
    }

    /// <summary>The room's roll of <paramref name="seat"/>; false when it does not fit the match.</summary>
    public bool ApplyRoll(int seat, int value)
    {
        var seats = GameManager.Instance.playerObjects;
        if (seats is null || seat < 0 || seat >= seats.Count || value is < 1 or > 6) return false;
        if (seat != CurrentSeat) Device.Log.Warning($"a roll of seat {seat} arrived during the turn of seat {CurrentSeat}");
        var die = seats[seat].dice?.GetComponent<GameDiceController>();
        steps = value;
        turn.BeginRoll();
        Gui?.PauseTimers();
        if (die is null)
        {
            RollShown(value);
        }
        else if (Replaying)
        {
            die.ShowFace(value);
            Gui?.restartTimer();
            RollShown(value);
        }
        else
        {
            die.ShowRoll(value);
        }
        return true;
    }

    /// <summary>The room's move of a pawn of <paramref name="seat"/> by <paramref name="value"/>; false when the rules do not allow it here.</summary>
    public bool ApplyMove(int seat, int pawn, int value)
    {
        if (!Board.HasPawn(seat, pawn) || value is < 1 or > 6) return false;
        var state = Board.Pawn(seat, pawn);
        if (MoveInProgress || !MoveRules.CanMove(Board, state, value)) return false;
        if (seat == LocalSeat) moveRequested = false;
        CancelInvoke(AutoPlayStep);
        Unhighlight();
        steps = value;
        var controller = PawnOf(state);
        controller.myTurn = seat == LocalSeat;
        if (controller.myTurn) GameManager.Instance.diceShot = true;
        Gui?.PauseTimers();
        StartMove(controller, value);
        return true;
    }

    /// <summary>The referee sent a pawn of a seat that left back to its base.</summary>
    public bool ApplyRemoval(int seat, int pawn)
    {
        if (!Board.HasPawn(seat, pawn)) return false;
        var controller = PawnOf(Board.Pawn(seat, pawn));
        if (controller.isOnBoard) SendToBase(controller);
        return true;
    }

    /// <summary>
    /// The position as <see cref="PositionDigest"/> writes it: after the same event it equals the
    /// referee's, whichever device computes it.
    /// </summary>
    public string Digest => PositionDigest.Of(Board, CurrentSeat, Gui?.FinishedSeats ?? []);

    /// <summary>Forgets a local tumble still waiting for the room: the turn went on without its answer.</summary>
    public void TurnMovedOn()
    {
        moveRequested = false;
        var seats = GameManager.Instance.playerObjects;
        if (seats is null) return;
        foreach (var seat in seats) seat.dice?.GetComponent<GameDiceController>()?.CancelWait();
    }

    /// <summary>
    /// The room refused this device's roll while its turn goes on: the die stops waiting and, unless a
    /// move is under way, offers the roll again. False when no roll of this device was waiting.
    /// </summary>
    public bool RollRefused()
    {
        if (LocalDie is not { WaitingForValue: true } die || CurrentSeat != LocalSeat) return false;
        bool rollDue = !MoveInProgress && !moveRequested;
        if (rollDue) turn.NextShotPossible = true;
        die.GiveBack(rollDue);
        return true;
    }

    /// <summary>
    /// The room refused this device's move while its turn goes on: the pawns the roll lets move are
    /// lit and pressable again. False when no move of this device was waiting.
    /// </summary>
    public bool MoveRefused()
    {
        if (!moveRequested || CurrentSeat != LocalSeat || MoveInProgress) return false;
        moveRequested = false;
        foreach (var pawn in botPawns) pawn.Highlight(true);
        return true;
    }

    /// <summary>Raises a board request in the room, when there is one.</summary>
    public void Raise(EnumGame code, string content) => Requests.Send((byte)code, content);

    // The local turn is over by the rules: its hand-over goes out a moment later, unless the turn has
    // moved on meanwhile (a late hand-over would end a later turn of the same seat).
    private void HandOverSoon()
    {
        if (Replaying)
        {
            sendFinishTurnWithDelay();
            return;
        }
        handOverTurn = Gui?.TurnsStarted ?? 0;
        handOverDue ??= HandOverIfSameTurn;
        Invoke("CheckTurnDelay", TurnState.HandOverDelay, handOverDue);
    }

    private int handOverTurn;
    private Action? handOverDue;

    private void HandOverIfSameTurn()
    {
        if ((Gui?.TurnsStarted ?? 0) == handOverTurn) sendFinishTurnWithDelay();
    }
}
