using Dicemarch.Game.online;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.board;

// Moves: starting them on the pawns, replaying their arrival, and how the turn goes on.
public sealed partial class LudoGameController
{
    /// <summary>The local player's move with <paramref name="pawn"/>: tell the room, then move.</summary>
    public void MakeMove(LudoPawnController pawn)
    {
        var state = pawn.State;
        // A press that arrives after the choice was made, or on a pawn the rules do not allow, moves nothing.
        if (!MoveRules.CanMove(Board, state, steps) || MoveInProgress) return;
        Raise(EnumGame.PawnMove, BoardEventText.PawnMove(pawn.index, CurrentSeat, steps));
        int value = steps;
        if (state.InJoint) steps /= 2;
        GameManager.Instance.diceShot = true;
        pawn.myTurn = true;
        Gui?.PauseTimers();
        Unhighlight();
        StartMove(pawn, value);
    }

    /// <summary>A bot's move, or one replayed from another player.</summary>
    public void MakeMovePC(LudoPawnController pawn)
    {
        var state = pawn.State;
        if (!MoveRules.CanMove(Board, state, steps))
        {
            Device.Log.Warning($"ignored a move of {state} by {steps}: the rules do not allow it");
            return;
        }
        int value = steps;
        if (state.InJoint) steps /= 2;
        pawn.myTurn = false;
        Gui?.PauseTimers();
        StartMove(pawn, value);
    }

    /// <summary>Sends a pawn back to its base (a joint goes back whole).</summary>
    public void SendToBase(LudoPawnController pawn)
    {
        if (board is null && GameManager.Instance.playerObjects is null)
        {
            pawn.ReturnToBase();
            return;
        }
        var back = PawnMover.SendToBase(Board, pawn.State);
        foreach (var state in back.Pawns) PawnOf(state).ReturnToBase();
        Apply(back.Arrangements);
    }

    /// <summary>True while a move's pawns are gliding.</summary>
    public bool MoveInProgress => moving is not null;

    /// <summary>A move has landed and the rules have resolved it (captures, joints, pawns home), before the turn goes on.</summary>
    public event Action<ArrivalResult>? MoveResolved;

    /// <summary>Raises a board event in the room, when there is one: to every member, the sender too, reliably.</summary>
    public void Raise(EnumGame code, string content) => Room?.RaiseEvent((byte)code, content, BoardEventOptions);

    private static readonly RaiseEventOptions BoardEventOptions = new(EventReceivers.All, Reliable: true);

    private PawnMove? moving;

    private void StartMove(LudoPawnController chosen, int value)
    {
        bool countedHere = chosen.myTurn || CurrentIsBot;
        var move = PawnMover.StartMove(Board, chosen.State, value, countedHere);
        moving = move;
        Apply(move.Lifts);
        foreach (var part in move.Pawns)
        {
            var state = part.Pawn;
            PawnOf(state).Glide(part, () =>
            {
                if (move.Arrive(state) is { } arrival) Arrived(move, arrival, chosen);
            });
        }
    }

    private void Arrived(PawnMove move, ArrivalResult arrival, LudoPawnController chosen)
    {
        if (moving == move) moving = null;
        foreach (var captured in arrival.Captured) PawnOf(captured).ReturnToBase();
        if (arrival.Captured.Count > 0 && GameManager.Instance.playerObjects is { } seats)
            seats[chosen.playerIndex].homeLockObjects?.SetActive(false);
        foreach (var state in arrival.Pawns)
        {
            var pawn = PawnOf(state);
            pawn.ShowJoint(state.InJoint);
            if (state.JointPartner is { } partner) PawnOf(partner).ShowJoint(true);
            // The two pawns of a joint stand together on the square itself.
            if (state.InJoint && state.Square is { } square) pawn.UpdatePosition(SquarePosition(square));
        }
        Apply(arrival.Arrangements);
        if (arrival.HomePawns.Count > 0) chosen.PlayHomeSound();
        MoveResolved?.Invoke(arrival);

        bool ownMove = (chosen.myTurn && GameManager.Instance.diceShot) || CurrentIsBot;
        switch (turn.AfterArrival(arrival, ownMove))
        {
            case MoveContinuation.SeatFinished:
                Gui?.FinishedGame();
                break;
            case MoveContinuation.RollAgain:
                CurrentDie?.EnableShot();
                Gui?.restartTimer();
                break;
            case MoveContinuation.EndTurn:
                Invoke("CheckTurnDelay", TurnState.HandOverDelay, sendFinishTurnWithDelay);
                break;
            case MoveContinuation.RemoteMove:
                Gui?.restartTimer();
                break;
        }
    }

    // Lays out the pawns of each square in turn; the last pawn placed is drawn on top.
    private void Apply(IEnumerable<SquareArrangement> arrangements)
    {
        foreach (var arrangement in arrangements)
        {
            var centre = SquarePosition(arrangement.Square);
            var step = RowStep(arrangement.Square);
            foreach (var placement in arrangement.Placements)
            {
                var pawn = PawnOf(placement.Pawn);
                pawn.UpdatePosition(centre + step * (placement.OffsetX / SquareLayout.CellUnits));
                pawn.Owner.Scale = pawn.initScale * placement.SizeFactor;
                pawn.Owner.BringToFront();
            }
        }
    }
}
