namespace Dicemarch.Game.match;

/// <summary>Whether a seat still takes turns. A seat stops for good when it finishes or its player leaves.</summary>
public sealed class SeatStatus
{
    /// <summary>The seat still takes turns.</summary>
    public bool Active { get; set; } = true;

    /// <summary>The seat has finished (or was placed by the end of the match).</summary>
    public bool finished { get; set; }
}
