using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.match;

// The referee's stream: every roll, move, hand-over and finish of the match, this device's own
// included, applied one at a time in sequence order, each waiting for the last one's animation.
public sealed partial class GameGUIController
{
    private readonly MatchStream stream = new();

    /// <summary>The match's stream of sequenced events.</summary>
    public MatchStream Stream => stream;

    /// <summary>Raised after each event of the stream has been applied (its animation may still run).</summary>
    public event Action<RoomEvent>? EventApplied;

    /// <summary>Raised with an event's sequence number once its animation is over and the board shows its outcome.</summary>
    public event Action<long>? EventSettled;

    private long settledThrough;

    protected override void Update() => PumpStream();

    private void OfferSequenced(RoomEvent e)
    {
        if (!stream.Offer(e)) return;
        PumpStream();
    }

    private void AfterStream(Action notice)
    {
        stream.After(notice);
        PumpStream();
    }

    private void PumpStream()
    {
        if (flow is null) return;
        var rules = BoardRules;
        while (!(rules?.Busy ?? false))
        {
            if (stream.LastApplied > settledThrough)
            {
                settledThrough = stream.LastApplied;
                EventSettled?.Invoke(settledThrough);
            }
            if (!stream.TryNext(out var e, out var notice)) return;
            if (notice is not null) notice();
            else Apply(e!);
        }
    }

    private void Apply(RoomEvent e)
    {
        var rules = BoardRules;
        rules?.Requests.Forget();
        // The fields are read onto the stack: an array for every board event added up over a match.
        Span<int> f = stackalloc int[3];
        bool applied = e.Code switch
        {
            (byte)EnumGame.DiceRoll => BoardEventText.TryRead(e.Content, f[..2]) && rules is not null && FollowRoll(f[1]) && rules.ApplyRoll(f[1], f[0]),
            (byte)EnumGame.PawnMove => BoardEventText.TryRead(e.Content, f) && rules is not null && f[2] == rules.steps
                && rules.ApplyMove(f[1], f[0], f[2]),
            (byte)EnumGame.PawnRemove => BoardEventText.TryRead(e.Content, f[..2]) && rules is not null && Withdraw(f[0])
                && rules.ApplyRemoval(f[0], f[1]),
            (byte)EnumPhoton.NextPlayerTurn when e.Content is int seat => HandOver(seat),
            (byte)EnumPhoton.FinishedGame when e.Content is string id && flow!.GetPlayerPosition(id) < playerObjects.Count => Finish(id),
            _ => false,
        };
        if (!applied) Device.Log.Warning($"event {e.Sequence} ({e.Code} \"{e.Content}\") does not fit this device's board; it was skipped");
        EventApplied?.Invoke(e);
    }

    // The referee's roll says whose turn it is; a device that lost step (a seat that left unseen) follows it.
    private bool FollowRoll(int seat)
    {
        if (seat < 0 || seat >= playerObjects.Count) return false;
        if (seat != flow!.currentPlayerIndex)
        {
            Device.Log.Warning($"a roll of seat {seat} arrived in the turn of seat {flow.currentPlayerIndex}: the turn follows the room");
            BoardRules?.TurnMovedOn();
            flow.FollowTurn(seat);
        }
        return true;
    }

    // Only a seat that left has its pawns sent home by the referee.
    private bool Withdraw(int seat)
    {
        if (seat < 0 || seat >= playerObjects.Count) return false;
        flow!.SeatWithdrawn(seat);
        return true;
    }

    private bool HandOver(int seat)
    {
        if (seat < 0 || seat >= playerObjects.Count) return false;
        BoardRules?.TurnMovedOn();
        flow!.OnNextPlayerTurn(seat);
        return true;
    }

    // A refusal answers a request sent after every event relayed before it: it is taken once those are shown.
    private void OnOwnEventRefused(byte code, string reason) => AfterStream(() => TakeBack(code, reason));

    // Only the request waits; the board stays as the numbered events left it.
    private void TakeBack(byte code, string reason)
    {
        Device.Log.Info($"the room refused this device's event {code}: {reason}");
        if (flow is not { HasLocalSeat: true } || flow.currentPlayerIndex != flow.myIndex || flow.FinishWindowActive) return;
        var rules = BoardRules;
        bool takenBack = code switch
        {
            (byte)EnumGame.DiceRoll => rules?.RollRefused() ?? false,
            (byte)EnumGame.PawnMove => rules?.MoveRefused() ?? false,
            (byte)EnumPhoton.NextPlayerTurn or (byte)EnumPhoton.FinishedGame => true,
            _ => false,
        };
        if (!takenBack) return;
        if (code is (byte)EnumPhoton.NextPlayerTurn or (byte)EnumPhoton.FinishedGame) flow.RequestRefused((EnumPhoton)code);
        // The turn's time runs on: its time-out still hands the turn on.
        CurrentTimer?.Resume();
    }

    private bool Finish(string id)
    {
        flow!.OnFinishedGame(id);
        return true;
    }
}
