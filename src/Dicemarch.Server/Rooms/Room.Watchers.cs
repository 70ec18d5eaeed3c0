using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Rooms;

// Friends who watch the running match: not members, so no seat, no count and no say.
public sealed partial class Room
{
    private readonly List<RoomSession> spectators = [];

    private static readonly RoomReply NoMatchToWatch = RoomReply.Refused(RoomError.RoomNotFound, "Your friend plays no match now.");

    /// <summary>Lets the session watch the match, if <paramref name="playerId"/> still plays in it.</summary>
    public Task<RoomReply> WatchAsync(RoomSession session, string playerId) =>
        mailbox.Ask(() => Task.FromResult(WatchCore(session, playerId)), NoMatchToWatch);

    private RoomReply WatchCore(RoomSession session, string playerId)
    {
        var refusal = gone || !MatchRunning || !occupants.Exists(o => o.Info.UserId == playerId) ? NoMatchToWatch
            : occupants.Exists(o => o.Info.UserId == session.PlayerId) ? RoomReply.Refused(RoomError.NotAllowed, "You play in this match.")
            : session.IsClosed ? RoomReply.Refused(RoomError.InvalidRequest, "The connection has closed.")
            : spectators.Count >= context.Settings.MaxSpectators ? RoomReply.Refused(RoomError.RoomFull, "This match has as many spectators as it takes.")
            : !session.TryEnter(this) ? RoomReplies.InRoomAlready
            : null;
        if (refusal is not null) return refusal;

        spectators.Add(session);
        var snapshot = Snapshot(0, createdByLocal: false, spectating: true);
        session.Outbox.Post(c => c.OnJoinedRoom(snapshot), SizeOf(snapshot));
        CountSpectators(except: session);
        return RoomReply.Done;
    }

    private void StopWatching(RoomSession session)
    {
        if (!spectators.Remove(session)) return;
        session.Exit(this);
        CountSpectators(except: null);
    }

    private void CountSpectators(RoomSession? except)
    {
        int count = spectators.Count;
        Func<IRoomHubClient, Task> send = c => c.OnSpectatorsChanged(count);
        ToAll(send, WireSize.Notice);
        foreach (var spectator in spectators)
            if (spectator != except) spectator.Outbox.Post(send, WireSize.Notice);
    }

    private void ToSpectators(Func<IRoomHubClient, Task> send, int size)
    {
        foreach (var spectator in spectators) spectator.Outbox.Post(send, size);
    }

    /// <summary>The room is gone: its spectators are in no room any more.</summary>
    private void DismissSpectators()
    {
        foreach (var spectator in spectators) spectator.Exit(this);
        spectators.Clear();
    }
}
