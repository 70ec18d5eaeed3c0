namespace Dicemarch.Rules;

/// <summary>
/// Where one pawn stands on a shared square: <see cref="OffsetX"/> board units right of the square's
/// centre (along the row of a home triangle), at <see cref="SizeFactor"/> times its normal size.
/// </summary>
public readonly record struct PawnPlacement(PawnState Pawn, float OffsetX, float SizeFactor);
