using Dicemarch.Game.online;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.board;

// The board events other players send in a match with more than one human.
public sealed partial class LudoGameController
{
    private IRoomClient? room;

    /// <summary>The room of the match; its board events reach <see cref="OnEvent"/> while set.</summary>
    public IRoomClient? Room
    {
        get => room;
        set
        {
            if (room == value) return;
            if (room is not null) room.EventReceived -= OnEvent;
            room = value;
            if (room is not null) room.EventReceived += OnEvent;
        }
    }

    /// <summary>
    /// Applies another member's dice roll or pawn move in every match with more than one human, so
    /// every device shows every human's play and the bots see the same board everywhere. A payload
    /// that does not parse, names a seat, pawn or value outside the match, or rolls or moves for a
    /// seat that is not its sender's, is ignored.
    /// </summary>
    public void OnEvent(RoomEvent e)
    {
        // A pawn removal is never sent by the game (captures follow from the moves), so any that
        // arrives is forged: it would send a pawn of anyone's seat home. It is dropped unread.
        if (e.Code is < (byte)EnumGame.DiceRoll or > (byte)EnumGame.PawnMove) return;
        // The room hands a member its own events back; those were applied when they were made.
        if (room is not null && e.SenderActor == room.LocalActorNumber) return;
        var seats = GameManager.Instance.playerObjects;
        if (seats is null || seats.Count(s => !PlayerObject.IsBotId(s.id)) < 2) return;

        switch ((EnumGame)e.Code)
        {
            case EnumGame.DiceRoll when BoardEventText.TryRead(e.Content, 2, out var roll) && IsValue(roll[0]) && SenderCheck.SeatIsSenders(e, seats, roll[1]):
                Hold(new HeldBoardEvent(EnumGame.DiceRoll, roll[1], 0, roll[0]));
                break;
            case EnumGame.PawnMove when BoardEventText.TryRead(e.Content, 3, out var move) && Board.HasPawn(move[1], move[0]) && IsValue(move[2])
                && SenderCheck.SeatIsSenders(e, seats, move[1]):
                Hold(new HeldBoardEvent(EnumGame.PawnMove, move[1], move[0], move[2]));
                break;
            default:
                Device.Log.Warning($"ignored board event {e.Code} with content \"{e.Content}\"");
                break;
        }

        static bool IsValue(int value) => value is >= 1 and <= 6;
    }

    /// <summary>True while a roll or move of <paramref name="seat"/> waits to be played here.</summary>
    public bool HasHeldEventsFor(int seat) => held.Any(h => h.Seat == seat);

    /// <summary>Forgets what a seat that left the match still had waiting.</summary>
    public void DropHeldEventsFor(int seat)
    {
        var kept = held.Where(h => h.Seat != seat).ToArray();
        held.Clear();
        foreach (var h in kept) held.Enqueue(h);
        PlayHeldEvents();
    }

    protected override void Update() => PlayHeldEvents();

    private readonly Queue<HeldBoardEvent> held = new();

    // Another device may run ahead of this one (bot turns end by each device's own clock): its rolls
    // and moves wait, in the order sent, until its seat's turn has come here and the last move has
    // landed, so they never mix into the turn this device is still playing.
    private void Hold(HeldBoardEvent e)
    {
        held.Enqueue(e);
        PlayHeldEvents();
    }

    private void PlayHeldEvents()
    {
        while (held.TryPeek(out var next) && next.Seat == CurrentSeat && !MoveInProgress)
        {
            held.Dequeue();
            var seats = GameManager.Instance.playerObjects;
            if (seats is null || next.Seat >= seats.Count) continue;
            steps = next.Value;
            if (next.Code == EnumGame.DiceRoll)
            {
                Gui?.PauseTimers();
                seats[next.Seat].dice?.GetComponent<GameDiceController>()?.RollDiceStart(next.Value);
            }
            else
            {
                PawnOf(Board.Pawn(next.Seat, next.Pawn)).MakeMovePC();
            }
        }
    }

    private readonly record struct HeldBoardEvent(EnumGame Code, int Seat, int Pawn, int Value);
}
