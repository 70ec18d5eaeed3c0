namespace Dicemarch.Rules;

/// <summary>The board's part of a turn: the value in play, the earned extra roll and the sixes in a row.</summary>
public sealed class TurnState
{
    /// <summary>Seconds from the end of a turn's last action to the hand-over.</summary>
    public const float HandOverDelay = 1.0f;

    public const int SixesThatEndTheTurn = 3;

    /// <summary>The die value in play.</summary>
    public int Steps { get; set; }

    /// <summary>Another roll has been earned (a six, a capture, a pawn home); one flag, so two reasons give one roll.</summary>
    public bool NextShotPossible { get; set; }

    /// <summary>Sixes rolled in a row during the current turn.</summary>
    public int SixStepsCount { get; private set; }

    /// <summary>A seat's turn begins.</summary>
    public void BeginTurn() => SixStepsCount = 0;

    /// <summary>A roll starts: whatever was earned is being used.</summary>
    public void BeginRoll() => NextShotPossible = false;

    /// <summary>Applies the rules for sixes to a finished roll and finds what moves.</summary>
    public RollDecision AfterRoll(BoardState board, int seat, int value, bool isBot)
    {
        Steps = value;
        if (value == 6)
        {
            NextShotPossible = true;
            SixStepsCount++;
            if (SixStepsCount >= SixesThatEndTheTurn)
            {
                NextShotPossible = false;
                return new RollDecision(RollOutcome.ThirdSix, []);
            }
        }
        else
        {
            SixStepsCount = 0;
            NextShotPossible = false;
        }

        var movable = MoveRules.MovablePawns(board, seat, value);
        return movable.Count switch
        {
            0 => new RollDecision(RollOutcome.NoMovablePawn, movable),
            1 => new RollDecision(RollOutcome.ForcedMove, movable, movable[0]),
            // Two movable pawns, the later in a joint: they are that joint, moved through its follower.
            2 when movable[1].InJoint => new RollDecision(RollOutcome.ForcedMove, movable, movable[1].LeadsJoint ? movable[1].JointPartner : movable[1]),
            _ when isBot => new RollDecision(RollOutcome.BotChoice, movable, BotChooser.Choose(board, movable, value)),
            _ => new RollDecision(RollOutcome.PlayerChoice, movable),
        };
    }

    /// <summary>Takes in what a move earned and says how the turn goes on.</summary>
    /// <param name="arrival">The move's arrival.</param>
    /// <param name="ownMove">The move was the local player's choice this turn, or a bot's.</param>
    public MoveContinuation AfterArrival(ArrivalResult arrival, bool ownMove)
    {
        if (arrival.EarnsRoll) NextShotPossible = true;
        if (!ownMove) return MoveContinuation.RemoteMove;
        if (arrival.SeatFinished) return MoveContinuation.SeatFinished;
        return NextShotPossible ? MoveContinuation.RollAgain : MoveContinuation.EndTurn;
    }
}
