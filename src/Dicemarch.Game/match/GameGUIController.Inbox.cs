using Dicemarch.Game.board;
using Dicemarch.Game.online;

namespace Dicemarch.Game.match;

// Hand-overs and finishes of other players, applied in step with the board.
public sealed partial class GameGUIController
{
    private readonly Queue<HeldMatchEvent> heldMatchEvents = new();

    protected override void Update() => ApplyHeldMatchEvents();

    // Another device may be a turn or two ahead of this one. Its hand-over waits until its seat's turn
    // has come here and the board has played every roll and move it sent before; dropping it instead
    // would leave this device waiting for that seat forever.
    private void HoldMatchEvent(HeldMatchEvent e)
    {
        heldMatchEvents.Enqueue(e);
        ApplyHeldMatchEvents();
    }

    private void ApplyHeldMatchEvents()
    {
        if (flow is null) return;
        var rules = GameManager.Instance.miniGame as LudoGameController;
        while (heldMatchEvents.TryPeek(out var next))
        {
            bool seatKnown = next.Seat >= 0 && next.Seat < playerObjects.Count;
            if (seatKnown && rules is not null && (rules.MoveInProgress || rules.HasHeldEventsFor(next.Seat))) return;
            if (next.Code == EnumPhoton.NextPlayerTurn && seatKnown && flow.currentPlayerIndex != next.Seat && flow.Status(next.Seat).Active) return;
            heldMatchEvents.Dequeue();
            if (next.Code == EnumPhoton.NextPlayerTurn) flow.OnNextPlayerTurn(next.Seat);
            else flow.OnFinishedGame(next.PlayerId);
        }
    }

    private readonly record struct HeldMatchEvent(EnumPhoton Code, int Seat, string PlayerId);
}
