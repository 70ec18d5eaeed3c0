using Dicemarch.Engine;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.platform;

/// <summary>
/// The room of a match played on this device alone. Its only member is the local player; what the
/// device raises comes back to it the way a room relays it: on a later frame, in the order raised.
/// Once a match begins, the room referees it as a server's room does, with the same
/// <see cref="MatchReferee"/>: rolls, moves, hand-overs and finishes go to the referee and come back
/// as its numbered events, the bots' included, driven by the device's clock.
/// </summary>
public sealed class OfflineRoom : IRoomClient
{
    public const int LocalActor = 1;
    private const string TickCall = "OfflineRefereeTick";

    private readonly Device device;
    private readonly RoomMember local;
    private MatchReferee? referee;
    private Component? clockOwner;
    private string matchId = "";
    private int localSeat = -1;
    private double matchCreatedAt;
    private bool endSent;
    private TimeSpan tickDue;
    // What the room hands back on later frames, in order; one cached delegate is posted per notice,
    // so a relayed event costs no closure.
    private readonly Queue<Notice> notices = new();
    private readonly Action deliverNext;
    private readonly Action tick;

    public OfflineRoom(Device device, string localPlayerId)
    {
        this.device = device;
        local = new RoomMember(LocalActor, localPlayerId, localPlayerId);
        Members = [local];
        deliverNext = DeliverNext;
        tick = Tick;
    }

    public string LocalNickName => local.NickName;
    public int LocalActorNumber => LocalActor;
    public bool InRoom { get; private set; } = true;
    public bool IsMasterClient => true;
    public IReadOnlyList<RoomMember> Members { get; private set; }

    /// <summary>The match's referee once <see cref="BeginMatch"/> has run.</summary>
    public MatchReferee? Referee => referee;

    /// <summary>Raised with every answer of the referee and its digest of the position right after it.</summary>
    public event Action<RefereeAnswer, string>? Refereed;

    public event Action<RoomEvent>? EventReceived;
    public event Action<MatchStart>? MatchStarted;
    public event Action<MatchEnd>? MatchEnded;
    public event Action<byte, string>? OwnEventRefused;

    // Nobody else is ever in an offline room; the notices exist for the interface's sake.
    public event Action<RoomMember>? MemberLeft { add { } remove { } }
    public event Action<RoomMember>? MemberEntered { add { } remove { } }
    public event Action<SeatPresence>? SeatPresenceChanged { add { } remove { } }
    public event Action<int>? SpectatorsChanged { add { } remove { } }

    /// <summary>
    /// Starts refereeing a match; <paramref name="clockOwner"/> (the match scene's controller) carries
    /// the timer that wakes the referee for the bots and the time-outs, and ends it with the scene.
    /// </summary>
    public void BeginMatch(RefereeSetup setup, Component clockOwner)
    {
        referee = new MatchReferee(setup);
        this.clockOwner = clockOwner;
        matchId = Guid.NewGuid().ToString("N");
        localSeat = referee.SeatIds.ToList().IndexOf(local.UserId);
        matchCreatedAt = device.Clock.Now;
        endSent = false;
        var start = new MatchStart(matchId, setup.Mode.ToString(), referee.SeatIds, referee.FirstSeat, referee.Commitment);
        Deliver(new Notice(NoticeKind.Started, Start: start));
        ScheduleTick();
    }

    public void RaiseEvent(byte code, object? content, RaiseEventOptions options)
    {
        if (content is not (null or int or string))
            throw new ArgumentException($"an event carries nothing, an int or a text, not {content.GetType().Name}", nameof(content));
        if (!InRoom) return;
        if (referee is not null && IsRefereed(code))
        {
            if (code == MatchEventCodes.ReadyToPlay) Relay(code, content, options);
            var answer = code == MatchEventCodes.ReadyToPlay
                ? referee.Ready(localSeat, Now)
                : referee.Submit(localSeat, code, content as string, content as int?, Now);
            Relay(answer);
            if (answer.Refused)
            {
                device.Log.Info($"offline referee refused {code} \"{content}\": {answer.Refusal}");
                Deliver(new Notice(NoticeKind.Refused, Code: code, Reason: answer.Refusal!));
            }
            return;
        }
        Relay(code, content, options);
    }

    /// <summary>Leaves the room: nothing raised earlier or later is delivered any more.</summary>
    public void Leave()
    {
        InRoom = false;
        Members = [];
        if (clockOwner is { IsDestroyed: false }) clockOwner.CancelInvoke(TickCall);
    }

    private TimeSpan Now => TimeSpan.FromSeconds(device.Clock.Now - matchCreatedAt);

    private static bool IsRefereed(byte code) => code is MatchEventCodes.DiceRoll or MatchEventCodes.PawnMove or MatchEventCodes.PawnRemove
        or MatchEventCodes.NextPlayerTurn or MatchEventCodes.FinishedGame or MatchEventCodes.ReadyToPlay;

    private void Relay(byte code, object? content, RaiseEventOptions options)
    {
        if (options.Receivers != EventReceivers.All) return;
        Deliver(new Notice(NoticeKind.Event, new RoomEvent(code, content, local.ActorNumber, local.UserId)));
    }

    private void Relay(RefereeAnswer answer)
    {
        if (answer.Events.Count > 0) Refereed?.Invoke(answer, referee!.Digest);
        var events = answer.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            object? content = e.Text ?? BoxedNumber(e.Number);
            // The referee's own events (the bots', the time-outs) come from actor 0, as a server relays them.
            var relayed = e.ByReferee
                ? new RoomEvent(e.Code, content, 0, "", e.Sequence)
                : new RoomEvent(e.Code, content, local.ActorNumber, local.UserId, e.Sequence);
            Deliver(new Notice(NoticeKind.Event, relayed));
        }
        if (referee is { IsOver: true } over && !endSent)
        {
            endSent = true;
            var end = new MatchEnd(matchId, [.. over.FinishingOrder], Convert.ToHexStringLower(over.RevealedSeed!), []);
            Deliver(new Notice(NoticeKind.Ended, End: end));
        }
        ScheduleTick();
    }

    private void ScheduleTick()
    {
        if (referee?.NextDue is not { } due || clockOwner is null or { IsDestroyed: true }) return;
        clockOwner.CancelInvoke(TickCall);
        float delay = (float)Math.Max(0, (due - Now).TotalSeconds);
        tickDue = due;
        clockOwner.Invoke(TickCall, delay, tick);
    }

    private void Tick()
    {
        // The timer's float delay may land a hair before the due time; it was set for that time.
        if (InRoom && referee is not null) Relay(referee.Tick(Now > tickDue ? Now : tickDue));
    }

    // Seats and the small numbers events carry, boxed once: each relayed event would box its own.
    private static readonly object[] SmallNumbers = [.. Enumerable.Range(0, 16).Select(n => (object)n)];

    private static object? BoxedNumber(int? number) =>
        number is not { } n ? null : n >= 0 && n < SmallNumbers.Length ? SmallNumbers[n] : n;

    private void Deliver(Notice notice)
    {
        notices.Enqueue(notice);
        device.Post(deliverNext);
    }

    private void DeliverNext()
    {
        if (!notices.TryDequeue(out var notice) || !InRoom) return;
        switch (notice.Kind)
        {
            case NoticeKind.Event: EventReceived?.Invoke(notice.Event!); break;
            case NoticeKind.Started: MatchStarted?.Invoke(notice.Start!); break;
            case NoticeKind.Ended: MatchEnded?.Invoke(notice.End!); break;
            case NoticeKind.Refused: OwnEventRefused?.Invoke(notice.Code, notice.Reason!); break;
        }
    }

    private enum NoticeKind { Event, Started, Ended, Refused }

    private readonly record struct Notice(NoticeKind Kind, RoomEvent? Event = null, MatchStart? Start = null, MatchEnd? End = null,
        byte Code = 0, string? Reason = null);
}
