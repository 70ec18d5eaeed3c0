namespace Dicemarch.Rules;

/// <summary>
/// How long the devices take to show a roll and a move. The referee waits these out before a bot's
/// next action, so a bot never rolls while its last move is still gliding on the screens.
/// </summary>
public static class MatchPacing
{
    /// <summary>The die's tumble before it settles on its face.</summary>
    public const float RollSeconds = 0.5f;

    /// <summary>A pawn's glide from one square to the next.</summary>
    public const float StepSeconds = 0.13f;

    /// <summary>A pawn's glide out of its base onto its start square.</summary>
    public const float LeaveBaseSeconds = 0.25f;

    /// <summary>The pause between a turn's last action and its hand-over.</summary>
    public const float HandOverSeconds = TurnState.HandOverDelay;

    /// <summary>Slack on a human's turn time: its device starts the count when our event reaches it.</summary>
    public const float TurnGraceSeconds = 3f;

    /// <summary>Seconds a move of <paramref name="squares"/> squares glides; out of the base it is one short glide.</summary>
    public static float MoveSeconds(bool fromBase, int squares) => fromBase ? LeaveBaseSeconds : squares * StepSeconds;
}
