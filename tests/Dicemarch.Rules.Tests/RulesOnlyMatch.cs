using Xunit;

namespace Dicemarch.Rules.Tests;

/// <summary>
/// A whole match of bots played with the board rules alone (<see cref="RulesMatch"/>), checking the
/// board after every move: each pawn listed on exactly its own square, joints paired, home counts right.
/// </summary>
internal sealed class RulesOnlyMatch
{
    public const int TurnLimit = RulesMatch.TurnLimit;

    private readonly RulesMatch match;
    private BoardSquare[]? squares;

    public RulesOnlyMatch(MyGameMode mode, int seats, int seed)
    {
        match = new RulesMatch(mode, seats, new Random(seed));
        match.MoveResolved += CheckBoard;
    }

    public List<int> Finished => match.Finished;
    public bool EndedFrozen => match.EndedFrozen;
    public bool EndedInCycle => match.EndedInCycle;
    public int Turns => match.Turns;
    public int Captures => match.Captures;

    /// <summary>Plays to the end; false when the turn limit was reached first.</summary>
    public bool Play() => match.Play();

    private void CheckBoard(BoardState board)
    {
        squares ??= Enumerable.Range(0, 4).SelectMany(board.PathOfCorner).Distinct().ToArray();
        var listed = new Dictionary<PawnState, BoardSquare>();
        foreach (var square in squares)
            foreach (var pawn in square.Pawns)
                if (!listed.TryAdd(pawn, square)) Assert.Fail($"{pawn} is listed on {square} and {listed[pawn]}");
        foreach (var pawn in board.AllPawns)
        {
            Assert.Equal(pawn.Square, listed.GetValueOrDefault(pawn));
            if (pawn.JointPartner is { } partner)
            {
                Assert.Same(pawn, partner.JointPartner);
                Assert.Same(pawn.Square, partner.Square);
                Assert.NotEqual(pawn.LeadsJoint, partner.LeadsJoint);
                Assert.False(pawn.Square!.IsProtectedPlace);
            }
        }
        for (int seat = 0; seat < board.SeatCount; seat++)
            Assert.Equal(board.PawnsOf(seat).Count(p => p.IsHome), board.Seats[seat].FinishedPawns);
    }
}
