namespace Dicemarch.Bench.Matches;

/// <summary>What the matches verb adds up over its matches.</summary>
public sealed class MatchFigures(int seats)
{
    public int Matches { get; set; }
    public long Turns { get; set; }
    public long Rolls { get; set; }
    public long Captures { get; set; }
    public long Moves { get; set; }
    public int FrozenEnds { get; set; }
    public int RepeatingEnds { get; set; }
    public double VirtualSeconds { get; set; }
    /// <summary>First places by player index (turn order).</summary>
    public int[] Wins { get; } = new int[seats];
    public List<string> Violations { get; } = [];
}
