namespace Dicemarch.Rules;

/// <summary>
/// The one authority over a refereed match: it checks every human's roll, move, hand-over and finish
/// against the rules, draws the humans' dice from the match's seed, plays the bots, hands on a turn
/// whose time has run out, and gives every event it accepts or makes the next number of one order.
/// It has no clock and no threads: each call passes the time since the match was created and is
/// answered with what to relay. Not thread-safe; the room calls it from its single mailbox.
/// </summary>
public sealed partial class MatchReferee
{
    private const string BotMarker = "_BOT";

    private readonly RefereeSetup setup;
    private readonly byte[] seed;
    private readonly TurnState turn = new();
    private readonly BotScript script;
    private readonly BotCycleGuard cycles = new();
    private readonly bool[] isBot;
    private readonly bool[] ready;
    private readonly bool[] away;
    private readonly bool[] left;
    private readonly bool[] placed;
    // Seats neither finished nor gone, in seat order.
    private readonly List<int> playing;
    private readonly List<int> finishingOrder = new(4);
    private readonly List<RefereeEvent> log = new(256);
    // The events of the call being answered.
    private readonly List<RefereeEvent> answer = new(8);
    private readonly TimeSpan startDeadline;
    private readonly TimeSpan turnTime;

    private RefereePhase phase = RefereePhase.Idle;
    private int rolled;
    private long humanRolls;
    // The current seat's last roll, move or turn start: its turn time runs from here.
    private TimeSpan lastAction;
    // The bot's next action, when the current seat is a bot.
    private TimeSpan botDue;
    private PawnState? botPawn;

    public MatchReferee(RefereeSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(setup.SeatIds);
        ArgumentNullException.ThrowIfNull(setup.BotScript);
        ArgumentNullException.ThrowIfNull(setup.Seed);
        int seats = setup.SeatIds.Count;
        if (seats is < 2 or > 4) throw new ArgumentException("a match has two to four seats", nameof(setup));
        if (setup.Seed.Length == 0) throw new ArgumentException("a match needs a dice seed", nameof(setup));

        this.setup = setup;
        seed = (byte[])setup.Seed.Clone();
        script = setup.BotScript;
        SeatIds = [.. setup.SeatIds];
        // A first seat outside the match (a bad room property) starts with seat 0, as on the devices.
        FirstSeat = setup.FirstSeat >= 0 && setup.FirstSeat < seats ? setup.FirstSeat : 0;
        CurrentSeat = FirstSeat;
        Commitment = MatchDice.Commitment(seed);
        isBot = new bool[seats];
        ready = new bool[seats];
        away = new bool[seats];
        left = new bool[seats];
        placed = new bool[seats];
        playing = new List<int>(seats);
        for (int i = 0; i < seats; i++)
        {
            isBot[i] = SeatIds[i].Contains(BotMarker, StringComparison.Ordinal);
            playing.Add(i);
        }
        var boardSeats = new BoardSeat[seats];
        for (int i = 0; i < seats; i++) boardSeats[i] = new BoardSeat();
        // Paths are rotations of one another, so a device's board turned to its own seat gives the same positions.
        int[] corners = BoardGeometry.SeatCorners(seats);
        Board = new BoardState(setup.Mode, setup.Mode != MyGameMode.Classic, boardSeats, corners);
        startDeadline = Seconds(setup.StartTimeoutSeconds, 20);
        turnTime = Seconds(setup.TurnSeconds, 20) + TimeSpan.FromSeconds(MatchPacing.TurnGraceSeconds);
    }

    public string Commitment { get; }
    public IReadOnlyList<string> SeatIds { get; }
    public int FirstSeat { get; }
    public int CurrentSeat { get; private set; }

    /// <summary>Every present human sent ReadyToPlay, or the start time-out passed.</summary>
    public bool Started { get; private set; }

    public bool IsOver { get; private set; }

    /// <summary>Seats in the order they finished; complete once the match is over. Seats that left unfinished have no place.</summary>
    public IReadOnlyList<int> FinishingOrder => finishingOrder;

    /// <summary>The dice seed, once the match is over; null before.</summary>
    public byte[]? RevealedSeed => IsOver ? (byte[])seed.Clone() : null;

    public long LastSequence { get; private set; }

    /// <summary>Every sequenced event so far, in order.</summary>
    public IReadOnlyList<RefereeEvent> Log => log;

    public BoardState Board { get; }

    /// <summary>The position's digest, as every device computes it from its own board.</summary>
    public string Digest => PositionDigest.Of(Board, CurrentSeat, finishingOrder);

    /// <summary>The seat in turn may roll now.</summary>
    public bool RollDue => phase == RefereePhase.Roll;

    /// <summary>The seat in turn has rolled and must move a pawn by <see cref="Rolled"/>.</summary>
    public bool MoveDue => phase == RefereePhase.Move;

    /// <summary>The value of the current turn's last roll.</summary>
    public int Rolled => rolled;

    /// <summary>Human rolls drawn so far: the number of the last one.</summary>
    public long HumanRolls => humanRolls;

    public bool IsBot(int seat) => IsSeat(seat) && isBot[seat];

    public bool IsAway(int seat) => IsSeat(seat) && away[seat];

    public bool HasLeft(int seat) => IsSeat(seat) && left[seat];

    /// <summary>The seats still playing, in seat order.</summary>
    public IReadOnlyList<int> PlayingSeats => playing;

    /// <summary>When <see cref="Tick"/> has something to do next; null when nothing ever will.</summary>
    public TimeSpan? NextDue
    {
        get
        {
            if (IsOver) return null;
            if (!Started) return startDeadline;
            return isBot[CurrentSeat] ? botDue : lastAction + turnTime;
        }
    }

    /// <summary>A human's ReadyToPlay; the match starts once every present human is ready.</summary>
    public RefereeAnswer Ready(int seat, TimeSpan now)
    {
        if (!IsSeat(seat) || isBot[seat] || left[seat]) return Refusals.NoSeat;
        Record(RefereeInputKind.Ready, now, seat);
        ready[seat] = true;
        if (Started || IsOver) return RefereeAnswer.Nothing;
        BeginAnswer();
        if (EveryPresentHumanReady()) Start(now);
        return EndAnswer();
    }

    /// <summary>A human's board, turn or finish request from <paramref name="seat"/>.</summary>
    public RefereeAnswer Submit(int seat, byte code, string? text, int? number, TimeSpan now)
    {
        if (!IsSeat(seat) || isBot[seat] || left[seat]) return Refusals.NoSeat;
        if (code == MatchEventCodes.ReadyToPlay) return Ready(seat, now);
        if (IsOver) return Refusals.Over;
        if (!Started) return Refusals.NotStarted;
        BeginAnswer();
        string? refusal = code switch
        {
            MatchEventCodes.DiceRoll => RequestRoll(seat, text, now),
            MatchEventCodes.PawnMove => RequestMove(seat, text, now),
            MatchEventCodes.NextPlayerTurn => RequestHandOver(seat, number, now),
            MatchEventCodes.FinishedGame => RequestFinish(seat, text),
            MatchEventCodes.PawnRemove => Refusals.Removal,
            _ => Refusals.NotAMatchEvent,
        };
        if (refusal is null)
        {
            Record(RefereeInputKind.Submit, now, seat, code, text, number);
            return EndAnswer();
        }
        answer.Clear();
        return RefereeAnswer.Refuse(refusal);
    }

    /// <summary>The start time-out, the bots' actions and the turn time-outs due by <paramref name="now"/>.</summary>
    public RefereeAnswer Tick(TimeSpan now)
    {
        BeginAnswer();
        if (NextDue <= now) Record(RefereeInputKind.Tick, now);
        while (NextDue is { } due && due <= now)
        {
            if (!Started) Start(due);
            else if (isBot[CurrentSeat]) BotStep(due);
            else TimeOut(due);
        }
        return EndAnswer();
    }

    /// <summary>
    /// The seat's connection was lost: it keeps its seat, and its turns are handed on when their time
    /// runs out. The room times the away window and calls <see cref="SeatLeft"/> when it ends.
    /// </summary>
    public RefereeAnswer SeatAway(int seat, TimeSpan now)
    {
        if (!IsSeat(seat) || isBot[seat] || left[seat]) return Refusals.NoSeat;
        Record(RefereeInputKind.SeatAway, now, seat);
        away[seat] = true;
        // Nobody waits at the start for a seat that is not there.
        if (Started || IsOver || !EveryPresentHumanReady()) return RefereeAnswer.Nothing;
        BeginAnswer();
        Start(now);
        return EndAnswer();
    }

    public RefereeAnswer SeatBack(int seat, TimeSpan now)
    {
        if (!IsSeat(seat) || isBot[seat] || left[seat]) return Refusals.NoSeat;
        Record(RefereeInputKind.SeatBack, now, seat);
        away[seat] = false;
        return RefereeAnswer.Nothing;
    }

    /// <summary>
    /// The seat left for good. Unfinished, its pawns go back to base (relayed as removals) and, in its
    /// turn, the turn is handed on. With fewer than two seats playing, or no human left in the room,
    /// the match ends.
    /// </summary>
    public RefereeAnswer SeatLeft(int seat, TimeSpan now)
    {
        if (!IsSeat(seat) || isBot[seat]) return Refusals.NoSeat;
        if (left[seat]) return RefereeAnswer.Nothing;
        Record(RefereeInputKind.SeatLeft, now, seat);
        left[seat] = true;
        away[seat] = false;
        BeginAnswer();
        if (!IsOver)
        {
            if (!placed[seat]) Withdraw(seat, now);
            // A finished seat keeps its place, but with it the last human may have gone.
            else EndIfDecided(now);
            if (!IsOver && !Started && EveryPresentHumanReady()) Start(now);
        }
        return EndAnswer();
    }

    private bool IsSeat(int seat) => seat >= 0 && seat < isBot.Length;

    private bool EveryPresentHumanReady()
    {
        for (int i = 0; i < isBot.Length; i++)
            if (!isBot[i] && !left[i] && !away[i] && !ready[i]) return false;
        return true;
    }

    private void BeginAnswer() => answer.Clear();

    private RefereeAnswer EndAnswer()
    {
        if (answer.Count == 0) return RefereeAnswer.Nothing;
        var events = answer.ToArray();
        answer.Clear();
        return new RefereeAnswer(events, null);
    }

    private void Emit(byte code, string? text, int? number, int seat, bool byReferee, TimeSpan at)
    {
        var e = new RefereeEvent(++LastSequence, code, text, number, seat, byReferee, at);
        log.Add(e);
        answer.Add(e);
    }

    private static TimeSpan Seconds(float seconds, float fallback) =>
        TimeSpan.FromSeconds(float.IsFinite(seconds) && seconds >= 0 ? seconds : fallback);
}
