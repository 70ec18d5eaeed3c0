namespace Dicemarch.Rules;

// The referee's journal: every call that changed its state, in order, so that a match can be saved
// and brought back exactly, dice, bots and clock included.
public sealed partial class MatchReferee
{
    private readonly List<RefereeInput> journal = new(256);

    /// <summary>The calls taken so far that changed the referee's state; refused ones are left out.</summary>
    public IReadOnlyList<RefereeInput> Journal => journal;

    /// <summary>
    /// A referee with <paramref name="inputs"/> replayed into it: its log, position, digest and next due
    /// time are those of the referee that took them. The setup's bot script must be unread (a fresh one
    /// parsed from the room's text), as the original's was when its match began.
    /// </summary>
    /// <exception cref="InvalidDataException">An input goes back in time or is refused: the journal is not this setup's.</exception>
    public static MatchReferee Restore(RefereeSetup setup, IEnumerable<RefereeInput> inputs)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(inputs);
        if (setup.BotScript?.Counter != 0)
            throw new ArgumentException("a restored match needs its bot script unread", nameof(setup));
        var referee = new MatchReferee(setup);
        var last = TimeSpan.MinValue;
        int n = 0;
        foreach (var input in inputs)
        {
            if (input is null || input.At < last) throw new InvalidDataException($"input {n} of the journal is missing or goes back in time");
            last = input.At;
            var answer = input.Kind switch
            {
                RefereeInputKind.Ready => referee.Ready(input.Seat, input.At),
                RefereeInputKind.Submit => referee.Submit(input.Seat, input.Code, input.Text, input.Number, input.At),
                RefereeInputKind.Tick => referee.Tick(input.At),
                RefereeInputKind.SeatAway => referee.SeatAway(input.Seat, input.At),
                RefereeInputKind.SeatBack => referee.SeatBack(input.Seat, input.At),
                RefereeInputKind.SeatLeft => referee.SeatLeft(input.Seat, input.At),
                _ => throw new InvalidDataException($"input {n} of the journal is of unknown kind {input.Kind}"),
            };
            if (answer.Refused) throw new InvalidDataException($"input {n} of the journal ({input.Kind}) was refused: {answer.Refusal}");
            n++;
        }
        return referee;
    }

    private void Record(RefereeInputKind kind, TimeSpan at, int seat = 0, byte code = 0, string? text = null, int? number = null) =>
        journal.Add(new RefereeInput(kind, at, seat, code, text, number));
}
