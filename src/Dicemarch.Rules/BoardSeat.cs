namespace Dicemarch.Rules;

/// <summary>What the board rules keep about a seat besides its pawns.</summary>
public sealed class BoardSeat
{
    /// <summary>The seat has captured at least once this match; unlocks its home stretch. Never reset in a match.</summary>
    public bool CanEnterHome { get; set; }

    /// <summary>Pawns of this seat counted home on this device.</summary>
    public int FinishedPawns { get; set; }
}
