using Dicemarch.Game.platform;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.match;

/// <summary>
/// A recorded match played back as if its room were live: the start, then every logged event when
/// its recorded time comes round (scaled by <see cref="Speed"/>), then the end. It is watched: the
/// device has no seat, and what it raises goes nowhere. Time moves only through <see cref="Advance"/>.
/// </summary>
public sealed class ReplayRoom : IRoomClient
{
    public const string ViewerId = "replay-viewer";
    public static readonly float[] Speeds = [1f, 4f, 16f];

    private readonly MatchReplay replay;
    private int next;
    private bool started;

    public ReplayRoom(MatchReplay replay)
    {
        this.replay = replay;
        Members = [.. replay.SeatIds.Where(id => !board.PlayerObject.IsBotId(id)).Select((id, i) => new RoomMember(ActorOf(id, 100 + i), id, id))];
    }

    public MatchReplay Replay => replay;

    // Members keep the actor numbers their events were stamped with, so the events still speak for them.
    private int ActorOf(string id, int otherwise) =>
        replay.Events.FirstOrDefault(e => e.SenderUserId == id && e.SenderActor != RoomEventMessage.RefereeActor)?.SenderActor ?? otherwise;

    /// <summary>The match's start, as the room's referee announced it.</summary>
    public MatchStart Start => new(replay.MatchId, replay.Mode, replay.SeatIds, replay.FirstSeat, replay.SeedCommitment);

    /// <summary>Time played back so far, in the match's own time.</summary>
    public TimeSpan Position { get; private set; }

    public TimeSpan Length => TimeSpan.FromMilliseconds(replay.Events.Count == 0 ? 0 : replay.Events[^1].AtMilliseconds);

    public float Speed { get; set; } = 1f;
    public bool Paused { get; set; }
    public bool Finished { get; private set; }

    public string LocalNickName => ViewerId;
    public int LocalActorNumber => 0;
    public bool InRoom => true;
    public bool IsMasterClient => false;
    public IReadOnlyList<RoomMember> Members { get; }

    public event Action<RoomEvent>? EventReceived;
    public event Action<RoomMember>? MemberLeft { add { } remove { } }
    public event Action<RoomMember>? MemberEntered { add { } remove { } }
    public event Action<MatchStart>? MatchStarted;
    public event Action<MatchEnd>? MatchEnded;
    public event Action<SeatPresence>? SeatPresenceChanged { add { } remove { } }
    public event Action<int>? SpectatorsChanged { add { } remove { } }
    public event Action<byte, string>? OwnEventRefused { add { } remove { } }

    // A replay is watched: nothing the device sends changes it.
    public void RaiseEvent(byte code, object? content, RaiseEventOptions options) { }

    /// <summary>Plays on by <paramref name="elapsed"/> of the device's time: raises what falls due, in order.</summary>
    public void Advance(TimeSpan elapsed)
    {
        if (Finished) return;
        if (!started)
        {
            started = true;
            MatchStarted?.Invoke(Start);
        }
        if (!Paused && elapsed > TimeSpan.Zero) Position += elapsed * Speed;
        while (next < replay.Events.Count && replay.Events[next].AtMilliseconds <= Position.TotalMilliseconds)
        {
            var e = replay.Events[next++];
            EventReceived?.Invoke(new RoomEvent(e.Code, e.Payload.ToObject(), e.SenderActor, e.SenderUserId, e.Sequence));
        }
        if (next < replay.Events.Count) return;
        Finished = true;
        MatchEnded?.Invoke(new MatchEnd(replay.MatchId, replay.FinishingOrder, replay.Seed, []));
    }
}
