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
    /// Applies another member's dice roll, pawn move or pawn removal in every match with more than one
    /// human, so every device shows every human's play and the bots see the same board everywhere. A
    /// payload that does not parse, names a seat, pawn or value outside the match, or rolls or moves
    /// for a seat that is not its sender's, is ignored.
    /// </summary>
    public void OnEvent(RoomEvent e)
    {
        if (e.Code is < (byte)EnumGame.DiceRoll or > (byte)EnumGame.PawnRemove) return;
        // The room hands a member its own events back; those were applied when they were made.
        if (room is not null && e.SenderActor == room.LocalActorNumber) return;
        var seats = GameManager.Instance.playerObjects;
        if (seats is null || seats.Count(s => !PlayerObject.IsBotId(s.id)) < 2) return;

        switch ((EnumGame)e.Code)
        {
            case EnumGame.DiceRoll when BoardEventText.TryRead(e.Content, 2, out var roll) && IsValue(roll[0]) && SenderCheck.SeatIsSenders(e, seats, roll[1]):
                Gui?.PauseTimers();
                steps = roll[0];
                seats[roll[1]].dice?.GetComponent<GameDiceController>()?.RollDiceStart(roll[0]);
                break;
            case EnumGame.PawnMove when BoardEventText.TryRead(e.Content, 3, out var move) && Board.HasPawn(move[1], move[0]) && IsValue(move[2])
                && SenderCheck.SeatIsSenders(e, seats, move[1]):
                steps = move[2];
                PawnOf(Board.Pawn(move[1], move[0])).MakeMovePC();
                break;
            case EnumGame.PawnRemove when BoardEventText.TryRead(e.Content, 2, out var removal) && Board.HasPawn(removal[0], removal[1]):
                PawnOf(Board.Pawn(removal[0], removal[1])).GoToInitPosition(false);
                break;
            default:
                Device.Log.Warning($"ignored board event {e.Code} with content \"{e.Content}\"");
                break;
        }

        static bool IsValue(int value) => value is >= 1 and <= 6;
    }
}
