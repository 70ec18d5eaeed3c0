using Dicemarch.Game.online;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.board;

// Moves: starting them on the pawns, replaying their arrival, and how the turn goes on.
public sealed partial class LudoGameController
{
    /// <summary>The local player's choice of <paramref name="pawn"/>: ask the room; the pawn moves when the move comes back.</summary>
    public void MakeMove(LudoPawnController pawn)
    {
        var state = pawn.State;
        // A press that arrives after the choice was made, or on a pawn the rules do not allow, asks nothing.
        if (InputLocked || pawn.playerIndex != LocalSeat || CurrentSeat != LocalSeat || MoveInProgress
            || !MoveRules.CanMove(Board, state, steps)) return;
        moveRequested = true;
        Raise(EnumGame.PawnMove, BoardEventText.PawnMove(pawn.index, LocalSeat, steps));
        Gui?.PauseTimers();
        Unhighlight();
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
        // Indexed loops here and below: the rules hand out read-only lists, whose enumerators allocate.
        for (int i = 0; i < back.Pawns.Count; i++)
        {
            if (Replaying) PawnOf(back.Pawns[i]).PlaceInBase();
            else PawnOf(back.Pawns[i]).ReturnToBase();
        }
        Apply(back.Arrangements);
    }

    /// <summary>True while a move's pawns are gliding.</summary>
    public bool MoveInProgress => moving is not null;

    /// <summary>A move has landed and the rules have resolved it (captures, joints, pawns home), before the turn goes on.</summary>
    public event Action<ArrivalResult>? MoveResolved;

    private PawnMove? moving;

    private void StartMove(LudoPawnController chosen, int value)
    {
        // Every device applies every move, so every device counts every seat's pawns home.
        var move = PawnMover.StartMove(Board, chosen.State, value, countedHere: true);
        moving = move;
        Apply(move.Lifts);
        if (Replaying)
        {
            ArrivalResult? arrival = null;
            for (int i = move.Pawns.Count - 1; i >= 0; i--)
            {
                var state = move.Pawns[i].Pawn;
                var pawn = PawnOf(state);
                pawn.UpdatePosition(state.Square is { } square ? SquarePosition(square) : pawn.initPosition);
                pawn.resetScale();
                arrival = move.Arrive(state) ?? arrival;
            }
            if (arrival is not null) Arrived(move, arrival, chosen);
            else moving = null;
            return;
        }
        var parts = move.Pawns;
        for (int i = 0; i < parts.Count; i++) PawnOf(parts[i].Pawn).Glide(parts[i], move, chosen);
    }

    /// <summary>A pawn of <paramref name="move"/> ended its glide; the move resolves when its last pawn is there.</summary>
    internal void PawnArrived(PawnMove move, PawnState state, LudoPawnController chosen)
    {
        if (move.Arrive(state) is { } arrival) Arrived(move, arrival, chosen);
    }

    private void Arrived(PawnMove move, ArrivalResult arrival, LudoPawnController chosen)
    {
        if (moving == move) moving = null;
        foreach (var captured in arrival.Captured)
        {
            if (Replaying) PawnOf(captured).PlaceInBase();
            else PawnOf(captured).ReturnToBase();
        }
        if (arrival.Captured.Count > 0 && GameManager.Instance.playerObjects is { } seats)
            seats[chosen.playerIndex].homeLockObjects?.SetActive(false);
        for (int i = 0; i < arrival.Pawns.Count; i++)
        {
            var state = arrival.Pawns[i];
            var pawn = PawnOf(state);
            pawn.ShowJoint(state.InJoint);
            if (state.JointPartner is { } partner) PawnOf(partner).ShowJoint(true);
            // The two pawns of a joint stand together on the square itself.
            if (state.InJoint && state.Square is { } square) pawn.UpdatePosition(SquarePosition(square));
        }
        Apply(arrival.Arrangements);
        if (arrival.HomePawns.Count > 0 && !Replaying) chosen.PlayHomeSound();
        MoveResolved?.Invoke(arrival);

        // Only the local seat's device carries its turn on; everyone else waits for the room.
        bool ownMove = chosen.playerIndex == LocalSeat;
        switch (turn.AfterArrival(arrival, ownMove))
        {
            case MoveContinuation.SeatFinished:
                Gui?.FinishedGame();
                break;
            case MoveContinuation.RollAgain:
                LocalDie?.EnableShot();
                Gui?.restartTimer();
                break;
            case MoveContinuation.EndTurn:
                HandOverSoon();
                break;
            case MoveContinuation.RemoteMove:
                Gui?.restartTimer();
                break;
        }
    }

    // Lays out the pawns of each square in turn; the last pawn placed is drawn on top.
    private void Apply(IReadOnlyList<SquareArrangement> arrangements)
    {
        for (int i = 0; i < arrangements.Count; i++)
        {
            var arrangement = arrangements[i];
            var centre = SquarePosition(arrangement.Square);
            var step = RowStep(arrangement.Square);
            var placements = arrangement.Placements;
            for (int k = 0; k < placements.Count; k++)
            {
                var placement = placements[k];
                var pawn = PawnOf(placement.Pawn);
                pawn.UpdatePosition(centre + step * (placement.OffsetX / SquareLayout.CellUnits));
                pawn.Owner.Scale = pawn.initScale * placement.SizeFactor;
                pawn.Owner.BringToFront();
            }
        }
    }
}
