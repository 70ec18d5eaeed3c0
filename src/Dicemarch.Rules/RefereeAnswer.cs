namespace Dicemarch.Rules;

/// <summary>What to relay after a call to the referee; with <see cref="Refusal"/> set nothing is relayed.</summary>
public sealed record RefereeAnswer(IReadOnlyList<RefereeEvent> Events, string? Refusal)
{
    /// <summary>Accepted, and nothing to relay.</summary>
    public static readonly RefereeAnswer Nothing = new([], null);

    public bool Refused => Refusal is not null;

    public static RefereeAnswer Refuse(string why) => new([], why);
}
