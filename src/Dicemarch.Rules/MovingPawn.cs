namespace Dicemarch.Rules;

/// <summary>One pawn of a move: it glides square by square from <see cref="From"/> to <see cref="To"/> (−1 is its base).</summary>
public readonly record struct MovingPawn(PawnState Pawn, int From, int To)
{
    /// <summary>Squares passed, one glide each; leaving the base is one glide.</summary>
    public int Steps => From == PawnState.InBase ? 1 : To - From;
}
