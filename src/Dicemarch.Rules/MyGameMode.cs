namespace Dicemarch.Rules;

/// <summary>Rule variant of a match; the names are part of the room's match key.</summary>
public enum MyGameMode
{
    /// <summary>No home lock; two pawns of one colour on an unprotected square are safe.</summary>
    Classic = 0,
    /// <summary>Home lock, joints that block the track, every opponent on the landing square is captured.</summary>
    Master = 1,
    /// <summary>Home lock; a seat finishes with its first pawn home.</summary>
    Quick = 2,
}
