using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Matches;

namespace Dicemarch.Bench.Load;

/// <summary>A ledger that settles nothing, so a run weighs the rooms without the store's work per match.</summary>
public sealed class UnsettledLedger : IMatchLedger
{
    public void MatchStarted(StartedMatch match)
    {
    }

    public IReadOnlyList<SeatPayout> MatchFinished(FinishedMatch match) => [];
}
