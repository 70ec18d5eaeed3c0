namespace Dicemarch.Rules;

/// <summary>Where one pawn stands: an index into its colour's path, −1 in its base; and its joint, if any.</summary>
public sealed class PawnState(int playerIndex, int index, IReadOnlyList<BoardSquare> path)
{
    public const int InBase = -1;

    /// <summary>The pawn's seat: its index in the match's seats.</summary>
    public int PlayerIndex { get; } = playerIndex;

    /// <summary>The pawn's place 0-3 among its seat's pawns.</summary>
    public int Index { get; } = index;

    /// <summary>Start square first, home last; the last six entries are the home stretch.</summary>
    public IReadOnlyList<BoardSquare> Path { get; } = path;

    /// <summary>Index in <see cref="Path"/>; −1 in the base. During a glide it already names the destination.</summary>
    public int Position { get; internal set; } = InBase;

    /// <summary>The other pawn of this pawn's joint.</summary>
    public PawnState? JointPartner { get; internal set; }

    /// <summary>This pawn leads its joint: it arrived second when the joint formed and resolves the pair's arrivals.</summary>
    public bool LeadsJoint { get; internal set; }

    public bool InJoint => JointPartner is not null;
    public bool IsOnBoard => Position != InBase;
    public int HomePosition => Path.Count - 1;
    public bool IsHome => Position == HomePosition;

    /// <summary>The square at <see cref="Position"/>, or null in the base.</summary>
    public BoardSquare? Square => IsOnBoard ? Path[Position] : null;

    /// <summary>The square at <paramref name="position"/> of this pawn's path, or null outside it.</summary>
    public BoardSquare? SquareAt(int position) => position >= 0 && position < Path.Count ? Path[position] : null;

    public override string ToString() => $"pawn {Index} of seat {PlayerIndex} at {Position}";
}
