namespace Dicemarch.Game.match;

/// <summary>Why a match ended at a hand-over rather than by its seats finishing.</summary>
public enum BoardEnd
{
    None,
    /// <summary>No seat still playing could move any pawn with any value.</summary>
    Frozen,
    /// <summary>Only bots were playing and the same hand-over came round again: the match would repeat forever.</summary>
    Repeating,
}
