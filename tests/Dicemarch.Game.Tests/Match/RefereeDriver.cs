using Dicemarch.Game.platform;

namespace Dicemarch.Game.Tests.Match;

/// <summary>
/// A referee played by the test on its own clock: bots by the referee, humans by a simple hand (roll,
/// move the first pawn that may move, hand on). It keeps the referee's digest after every answer.
/// </summary>
public sealed class RefereeDriver
{
    private readonly Dictionary<string, int> actors;

    public RefereeDriver(string[] seatIds, int firstSeat = 0, MyGameMode mode = MyGameMode.Classic, int seed = 7)
    {
        var random = new Random(seed);
        var values = Enumerable.Range(0, 100).Select(_ => random.Next(1, 7)).ToArray();
        var delays = Enumerable.Range(0, 100).Select(_ => 2f + (float)random.NextDouble() * 0.5f).ToArray();
        var dice = new byte[MatchDice.SeedBytes];
        random.NextBytes(dice);
        Seats = TurnOrder.SortByPlayerId(seatIds, s => s);
        Referee = new MatchReferee(new RefereeSetup(mode, Seats, firstSeat, new BotScript(values, delays), dice));
        actors = Seats.Where(s => !s.Contains("_BOT")).Select((id, i) => (id, i)).ToDictionary(p => p.id, p => p.i + 1);
        for (int seat = 0; seat < Seats.Count; seat++)
            if (!Referee.IsBot(seat)) Record(Referee.Ready(seat, Now));
    }

    public MatchReferee Referee { get; }
    public IReadOnlyList<string> Seats { get; }
    public TimeSpan Now { get; private set; }

    /// <summary>The referee's digest after the answer that ended with each sequence number.</summary>
    public Dictionary<long, string> Digests { get; } = [];

    public Protocol.Rooms.MatchStart Start => new("m-test", Referee.Board.Mode.ToString(), Seats, Referee.FirstSeat, Referee.Commitment);

    /// <summary>Plays on until the log holds at least <paramref name="sequence"/> events or the match is over.</summary>
    public void PlayTo(long sequence)
    {
        while (Referee.LastSequence < sequence && !Referee.IsOver)
        {
            int seat = Referee.CurrentSeat;
            if (!Referee.IsBot(seat) && HumanStep(seat)) continue;
            if (Referee.NextDue is { } due && due > Now) Now = due;
            Record(Referee.Tick(Now));
        }
    }

    /// <summary>Plays on one event at a time until <paramref name="condition"/> holds; false when the match ended first.</summary>
    public bool PlayUntil(Func<MatchReferee, bool> condition, int maxEvents = 5000)
    {
        while (!condition(Referee))
        {
            if (Referee.IsOver || Referee.LastSequence >= maxEvents) return false;
            PlayTo(Referee.LastSequence + 1);
        }
        return true;
    }

    /// <summary>The seat of <paramref name="id"/> leaves the room for good.</summary>
    public void Leave(string id)
    {
        Now += TimeSpan.FromSeconds(1);
        Record(Referee.SeatLeft(Seats.ToList().IndexOf(id), Now));
    }

    /// <summary>The log's events as the room relays them: the referee's from actor 0, a human's from its member.</summary>
    public List<RoomEvent> Events(long from = 1, long to = long.MaxValue) =>
        Referee.Log.Where(e => e.Sequence >= from && e.Sequence <= to).Select(AsRoomEvent).ToList();

    public RoomEvent AsRoomEvent(RefereeEvent e) => e.ByReferee
        ? new RoomEvent(e.Code, e.Text ?? (object?)e.Number, 0, "", e.Sequence)
        : new RoomEvent(e.Code, e.Text ?? (object?)e.Number, actors[Seats[e.Seat]], Seats[e.Seat], e.Sequence);

    private bool HumanStep(int seat)
    {
        Now += TimeSpan.FromSeconds(1);
        if (Try(seat, MatchEventCodes.DiceRoll, BoardEventText.DiceRoll(0, seat), null)) return true;
        int rolled = LastRoll();
        for (int pawn = 0; pawn < BoardState.PawnsPerSeat; pawn++)
            if (Try(seat, MatchEventCodes.PawnMove, BoardEventText.PawnMove(pawn, seat, rolled), null)) return true;
        return Try(seat, MatchEventCodes.NextPlayerTurn, null, seat);
    }

    private int LastRoll()
    {
        var roll = Referee.Log.Last(e => e.Code == MatchEventCodes.DiceRoll);
        return BoardEventText.TryRead(roll.Text, 1, out var fields) ? fields[0] : 0;
    }

    private bool Try(int seat, byte code, string? text, int? number)
    {
        var answer = Referee.Submit(seat, code, text, number, Now);
        Record(answer);
        return !answer.Refused && answer.Events.Count > 0;
    }

    private void Record(RefereeAnswer answer)
    {
        if (answer.Events.Count > 0) Digests[answer.Events[^1].Sequence] = Referee.Digest;
    }
}
