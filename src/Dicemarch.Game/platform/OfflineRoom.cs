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

    public OfflineRoom(Device device, string localPlayerId)
    {
        this.device = device;
        local = new RoomMember(LocalActor, localPlayerId, localPlayerId);
        Members = [local];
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
        Deliver(() => MatchStarted?.Invoke(start));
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
                string reason = answer.Refusal!;
                Deliver(() => OwnEventRefused?.Invoke(code, reason));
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
        var relayed = new RoomEvent(code, content, local.ActorNumber, local.UserId);
        Deliver(() => EventReceived?.Invoke(relayed));
    }

    private void Relay(RefereeAnswer answer)
    {
        if (answer.Events.Count > 0) Refereed?.Invoke(answer, referee!.Digest);
        foreach (var e in answer.Events)
        {
            // The referee's own events (the bots', the time-outs) come from actor 0, as a server relays them.
            var relayed = e.ByReferee
                ? new RoomEvent(e.Code, e.Text ?? (object?)e.Number, 0, "", e.Sequence)
                : new RoomEvent(e.Code, e.Text ?? (object?)e.Number, local.ActorNumber, local.UserId, e.Sequence);
            Deliver(() => EventReceived?.Invoke(relayed));
        }
        if (referee is { IsOver: true } over && !endSent)
        {
            endSent = true;
            var end = new MatchEnd(matchId, [.. over.FinishingOrder], Convert.ToHexStringLower(over.RevealedSeed!), []);
            Deliver(() => MatchEnded?.Invoke(end));
        }
        ScheduleTick();
    }

    private void ScheduleTick()
    {
        if (referee?.NextDue is not { } due || clockOwner is null or { IsDestroyed: true }) return;
        clockOwner.CancelInvoke(TickCall);
        float delay = (float)Math.Max(0, (due - Now).TotalSeconds);
        clockOwner.Invoke(TickCall, delay, () =>
        {
            // The timer's float delay may land a hair before the due time; it was set for that time.
            if (InRoom && referee is not null) Relay(referee.Tick(Now > due ? Now : due));
        });
    }

    private void Deliver(Action notice) => device.Post(() =>
    {
        if (InRoom) notice();
    });
}
