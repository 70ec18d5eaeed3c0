using Dicemarch.Game.online;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.board;

// The board events other players send in a private match.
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
    /// Applies another member's dice roll, pawn move or pawn removal in a private match. A payload that
    /// does not parse, or names a seat, pawn or value outside the match, is ignored.
    /// </summary>
    public void OnEvent(RoomEvent e)
    {
        if (e.Code is < (byte)EnumGame.DiceRoll or > (byte)EnumGame.PawnRemove) return;
        if (GameManager.Instance.type != MyGameType.Private) return;
        // The room hands a member its own events back; those were applied when they were made.
        if (room is not null && e.SenderActor == room.LocalActorNumber) return;
        var seats = GameManager.Instance.playerObjects;
        if (seats is null) return;

        switch ((EnumGame)e.Code)
        {
            case EnumGame.DiceRoll when BoardEventText.TryRead(e.Content, 2, out var roll) && IsValue(roll[0]) && IsSeat(roll[1]):
                Gui?.PauseTimers();
                steps = roll[0];
                seats[roll[1]].dice?.GetComponent<GameDiceController>()?.RollDiceStart(roll[0]);
                break;
            case EnumGame.PawnMove when BoardEventText.TryRead(e.Content, 3, out var move) && Board.HasPawn(move[1], move[0]) && IsValue(move[2]):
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

        bool IsSeat(int seat) => seat >= 0 && seat < seats.Count;
        static bool IsValue(int value) => value is >= 1 and <= 6;
    }
}
