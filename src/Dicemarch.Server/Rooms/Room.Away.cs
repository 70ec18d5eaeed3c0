using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Rooms;

// Seats of a running match whose connection dropped: held for a while, handed back to a new
// connection of the same player.
public sealed partial class Room
{
    private readonly Dictionary<int, AwaySeat> away = [];
    private int holds;

    /// <summary>A held seat: until when, and the timer that lets it go (<paramref name="Hold"/> tells a stale timer from the current one).</summary>
    private sealed record AwaySeat(int Seat, TimeSpan Until, ITimer Timer, int Hold);

    private static readonly RoomReply NoSeatHeld = RoomReply.Refused(RoomError.RoomNotFound, "No seat is held for you.");

    /// <summary>The session's connection closed: a seat of a running match is held, anything else leaves.</summary>
    public Task DisconnectAsync(RoomSession session) => mailbox.Ask(() =>
    {
        var occupant = occupants.Find(o => o.Session == session);
        if (occupant is not null && MatchRunning && SeatOf(occupant.Info) is { } seat && !away.ContainsKey(occupant.Info.ActorNumber))
        {
            GoAway(occupant, seat);
            return Task.FromResult(RoomReply.Done);
        }
        return LeaveCore(session);
    }, RoomReply.Done);

    /// <summary>Puts the player's new connection back on the seat held for it.</summary>
    public Task<RoomReply> RejoinAsync(RoomSession session) => mailbox.Ask(() => Task.FromResult(RejoinCore(session)), NoSeatHeld);

    private void GoAway(RoomOccupant occupant, int seat)
    {
        int actor = occupant.Info.ActorNumber;
        occupant.Session.Exit(this);
        var window = TimeSpan.FromSeconds(context.Settings.AwaySeconds);
        int hold = ++holds;
        var timer = context.Time.CreateTimer(_ => mailbox.Post(() => AwayExpired(actor, hold)), null, window, Timeout.InfiniteTimeSpan);
        away[actor] = new AwaySeat(seat, MatchClock + window, timer, hold);
        context.Logger.LogInformation("Room {Room} holds seat {Seat} of {PlayerId} for {Seconds} s", Name, seat, occupant.Info.UserId, context.Settings.AwaySeconds);
        var presence = new SeatPresence(seat, occupant.Info.UserId, true, context.Settings.AwaySeconds);
        ToEveryone(c => c.OnSeatPresence(presence), WireSize.Notice + WireSize.Of(presence.PlayerId));
        Apply(referee!.SeatAway(seat, MatchClock));
    }

    private RoomReply RejoinCore(RoomSession session)
    {
        var occupant = MatchRunning && !gone ? occupants.Find(o => o.Info.UserId == session.PlayerId) : null;
        if (occupant is null) return NoSeatHeld;
        if (occupant.Session == session) return RoomReply.Refused(RoomError.AlreadyInRoom, "You are in this room already.");
        if (session.IsClosed) return RoomReply.Refused(RoomError.InvalidRequest, "The connection has closed.");
        if (!session.TryEnter(this)) return RoomReplies.InRoomAlready;

        int actor = occupant.Info.ActorNumber;
        var back = occupant with { Session = session };
        occupants[occupants.IndexOf(occupant)] = back;
        members = [.. occupants.Select(o => o.Session)];
        // Without an away seat the old connection is still closing (this one replaced it): it just hands over.
        occupant.Session.Exit(this);
        bool wasAway = away.TryGetValue(actor, out var held);
        if (wasAway) DropAway(actor);

        var snapshot = Snapshot(actor, createdByLocal: false);
        session.Outbox.Post(c => c.OnJoinedRoom(snapshot), SizeOf(snapshot));
        context.Logger.LogInformation("Room {Room}: {PlayerId} rejoined seat {Seat}", Name, session.PlayerId, SeatOf(back.Info));
        if (wasAway)
        {
            var presence = new SeatPresence(held!.Seat, session.PlayerId, false, 0);
            ToEveryone(c => c.OnSeatPresence(presence), WireSize.Notice + WireSize.Of(presence.PlayerId));
            Apply(referee!.SeatBack(held.Seat, MatchClock));
        }
        return RoomReply.Done;
    }

    private Task AwayExpired(int actor, int hold)
    {
        if (!away.TryGetValue(actor, out var held) || held.Hold != hold) return Task.CompletedTask;
        var occupant = occupants.Find(o => o.Info.ActorNumber == actor);
        DropAway(actor);
        context.Logger.LogInformation("Room {Room}: the seat {Seat} held for {PlayerId} ran out", Name, held.Seat, occupant?.Info.UserId);
        if (occupant is not null) Remove(occupant);
        return Task.CompletedTask;
    }

    private void DropAway(int actor)
    {
        if (away.Remove(actor, out var held)) held.Timer.Dispose();
    }

    private List<SeatPresence> AwaySeats()
    {
        var now = MatchClock;
        return occupants.Where(o => away.ContainsKey(o.Info.ActorNumber)).Select(o =>
        {
            var held = away[o.Info.ActorNumber];
            return new SeatPresence(held.Seat, o.Info.UserId, true, (int)Math.Ceiling(Math.Max(0, (held.Until - now).TotalSeconds)));
        }).ToList();
    }
}
