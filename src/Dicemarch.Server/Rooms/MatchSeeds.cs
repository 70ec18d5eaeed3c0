using Dicemarch.Rules;

namespace Dicemarch.Server.Rooms;

/// <summary>Where each match's secret dice seed comes from: the system's cryptographic generator, a fresh seed per match.</summary>
public class MatchSeeds
{
    public virtual byte[] Next() => MatchDice.NewSeed();
}
