using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Matches;

namespace Dicemarch.Server.Rooms;

/// <summary>The ledger of a server that settles no matches: nothing is charged, paid or kept.</summary>
public sealed class NoMatchLedger : IMatchLedger
{
    public void MatchStarted(StartedMatch match)
    {
    }

    public IReadOnlyList<SeatPayout> MatchFinished(FinishedMatch match) => [];
}
